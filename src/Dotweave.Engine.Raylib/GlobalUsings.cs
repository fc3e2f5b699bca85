global using Dotweave.Engine.Hosting;
global using Dotweave.Engine.Services;
global using RColor = Raylib_cs.Color;
global using RImage = Raylib_cs.Image;
global using RL = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
global using RRenderTexture = Raylib_cs.RenderTexture2D;
global using RTexture = Raylib_cs.Texture2D;
global using Vector2 = System.Numerics.Vector2;
