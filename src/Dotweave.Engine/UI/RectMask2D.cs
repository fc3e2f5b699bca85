namespace Dotweave.Engine;

/// <summary>Clips the drawing and the pointer of its children to its own rectangle (scroll views).</summary>
public sealed class RectMask2D : Component
{
}
