global using Dotweave.Ads;
global using Dotweave.Board;
global using Dotweave.Content;
global using Dotweave.Engine;
global using Dotweave.Engine.Hosting;
global using Dotweave.Engine.Services;
global using Dotweave.Flow;
global using Dotweave.Hosting;
global using Dotweave.Media;
global using Dotweave.Puzzle;
global using Dotweave.Rewards;
global using Dotweave.Scenes;
global using Dotweave.Screens;
// Node ids and board sizes are the puzzle's; the engine's own pair only measures pixels.
global using Int2 = Dotweave.Puzzle.Int2;
