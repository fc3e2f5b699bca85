namespace Dotweave.Engine.Raylib;

/// <summary>One pointer position in engine screen pixels, canvas reference units and world units.</summary>
public readonly record struct PointerLocation(Vec2 Screen, Vec2 Canvas, Vec2 World);
