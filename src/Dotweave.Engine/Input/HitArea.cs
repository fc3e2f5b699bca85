namespace Dotweave.Engine;

/// <summary>A circular area in the world that takes pointer presses for its object.</summary>
public sealed class HitArea : Component
{
    /// <summary>Radius in local units; the object's scale applies.</summary>
    public float radius = 0.5f;

    public bool Contains(Vec2 world)
    {
        var c = Transform.position;
        var s = Transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.y));
        float dx = world.x - c.x, dy = world.y - c.y;
        return dx * dx + dy * dy <= r * r;
    }
}
