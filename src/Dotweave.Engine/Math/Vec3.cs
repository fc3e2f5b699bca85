/*
 * Represents a 3D point or direction as a mutable value, mirroring the 2D vector's componentwise
 * arithmetic and exact equality. It converts to the 2D type by an explicit cast or through XY,
 * both of which copy x and y.
 */
namespace Dotweave.Engine;

public struct Vec3 : IEquatable<Vec3>
{
    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vec3 Zero => new(0, 0, 0);
    public static Vec3 One => new(1, 1, 1);

    public readonly float Length => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>
    /// Counts z too, so two points at the same xy but different depths are apart; compare their XY
    /// for distance in the plane.
    /// </summary>
    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;
    /// <summary>
    /// Does not clamp t: 1.5 lands half the span beyond b.
    /// </summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    /// <summary>
    /// A zero divisor does not throw; float division yields infinities, or NaN for components that
    /// are 0.
    /// </summary>
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    /// <summary>Drops z: world positions of a 2D game live in the xy plane.</summary>
    public static explicit operator Vec2(Vec3 v) => new(v.x, v.y);
    public readonly Vec2 XY => new(x, y);

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 o && this == o;
    /// <summary>
    /// Hashes the same three fields that == compares, so a field added to one must be added to the
    /// other.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###}, {z:0.###})";
}
