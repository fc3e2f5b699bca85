global using Dotweave.Engine.Hosting;
global using Dotweave.Engine.Services;
