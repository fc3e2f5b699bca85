namespace Dotweave.Engine;

/// <summary>
/// Placement of a scene object relative to its parent: local position, uniform-or-not scale and a
/// rotation about z in degrees. World values are derived on demand from the parent chain.
/// </summary>
public class Transform
{
    private Vec3 _localPosition;
    private Vec3 _localScale = Vec3.One;
    private float _localRotation;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vec3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vec3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float localRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public virtual Vec3 position
    {
        get
        {
            var p = Parent;
            return p == null ? _localPosition : p.TransformPoint(_localPosition);
        }
        set
        {
            var p = Parent;
            _localPosition = p == null ? value : p.InverseTransformPoint(value);
        }
    }

    public Vec3 lossyScale
    {
        get
        {
            var p = Parent;
            if (p == null) return _localScale;
            var ps = p.lossyScale;
            return new Vec3(ps.x * _localScale.x, ps.y * _localScale.y, ps.z * _localScale.z);
        }
    }

    public float rotation => (Parent?.rotation ?? 0f) + _localRotation;

    /// <summary>Maps a point in this transform's local space to world space.</summary>
    public virtual Vec3 TransformPoint(Vec3 local)
    {
        var s = lossyScale;
        var scaled = new Vec3(local.x * s.x, local.y * s.y, local.z * s.z);
        float rot = rotation;
        if (rot != 0f)
        {
            float rad = rot * MathF.PI / 180f, c = MathF.Cos(rad), sn = MathF.Sin(rad);
            scaled = new Vec3(scaled.x * c - scaled.y * sn, scaled.x * sn + scaled.y * c, scaled.z);
        }
        return position + scaled;
    }

    public virtual Vec3 InverseTransformPoint(Vec3 world)
    {
        var d = world - position;
        float rot = rotation;
        if (rot != 0f)
        {
            float rad = -rot * MathF.PI / 180f, c = MathF.Cos(rad), sn = MathF.Sin(rad);
            d = new Vec3(d.x * c - d.y * sn, d.x * sn + d.y * c, d.z);
        }
        var s = lossyScale;
        return new Vec3(s.x == 0 ? 0 : d.x / s.x, s.y == 0 ? 0 : d.y / s.y, s.z == 0 ? 0 : d.z / s.z);
    }
}
