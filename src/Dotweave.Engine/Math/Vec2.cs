/*
 * Represents a 2D point or direction as a mutable value, with componentwise arithmetic that
 * returns new values. Distance and Normalized build on the operators and Length, and both Equals
 * overloads defer to the exact == comparison.
 */
namespace Dotweave.Engine;

public struct Vec2 : IEquatable<Vec2>
{
    public float x;
    public float y;

    public Vec2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vec2 Zero => new(0, 0);
    public static Vec2 One => new(1, 1);

    public readonly float Length => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Skips the square root, which is enough for comparing lengths.
    /// </summary>
    public readonly float SqrLength => x * x + y * y;
    /// <summary>
    /// Vectors no longer than 1e-6 become Zero, so a zero vector does not turn into NaN through 0 /
    /// 0.
    /// </summary>
    public readonly Vec2 Normalized => Length > 1e-6f ? this / Length : Zero;

    public static float Distance(Vec2 a, Vec2 b) => (a - b).Length;
    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>, in -180..180.</summary>
    public static float SignedAngle(Vec2 from, Vec2 to)
    {
        // Takes the angle from the cross and dot products; both scale with the two lengths, so the
        // inputs need not be normalized. From (1, 0) to (0, 1) the cross is 1 and the dot 0,
        // giving +90; swapping the arguments gives -90.
        float a = MathF.Atan2(from.x * to.y - from.y * to.x, from.x * to.x + from.y * to.y);
        return a * (180f / MathF.PI);
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    public static Vec2 operator *(Vec2 a, Vec2 b) => new(a.x * b.x, a.y * b.y);
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    /// <summary>
    /// Implicit because nothing is lost: z is simply 0. The way back drops z and so needs a cast.
    /// </summary>
    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0);

    public readonly bool Equals(Vec2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec2 o && this == o;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###})";
}
