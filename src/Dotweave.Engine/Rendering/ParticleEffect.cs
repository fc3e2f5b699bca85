namespace Dotweave.Engine;

/// <summary>
/// A small particle system simulated by the engine: a burst and/or a steady emission of sprites
/// that move outwards, grow or shrink and fade over their lifetime. Simulation is part of the
/// frame so <see cref="IsPlaying"/>, the emission and <see cref="startColor"/> are testable headless.
/// </summary>
public sealed class ParticleEffect : Component, IWorldRenderer
{
    private struct Particle
    {
        public Vec2 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    public Sprite? sprite;
    public Color startColor = Color.White;
    /// <summary>Seconds of emission for one play.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Particles emitted at once when play starts (and at each loop).</summary>
    public int burstCount = 10;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime;
    public float minLifetime = 0.4f, maxLifetime = 0.8f;
    public float minSpeed = 1f, maxSpeed = 2f;
    /// <summary>Start size in world units.</summary>
    public float minSize = 0.2f, maxSize = 0.4f;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float endSizeFactor = 0.2f;
    /// <summary>Alpha at the end of life as a fraction of the start alpha.</summary>
    public float endAlpha;
    /// <summary>Particles start at a random point of a circle of this radius around the object.</summary>
    public float shapeRadius;
    /// <summary>Particles are emitted on the circle's edge (a ring) rather than inside it.</summary>
    public bool emitFromEdge;
    public Vec2 gravity;
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float damping;
    /// <summary>Move particles with the object instead of leaving them where they were born.</summary>
    public bool localSpace;
    public int maxParticles = 64;
    public int sortingOrder { get; set; }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private bool _emitting;
    private float _emitTime;
    private float _emitAccumulator;

    public bool IsPlaying => _emitting || _alive > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _alive;
    /// <summary>How many times play started, for tests that check an effect fired.</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (_particles.Length != maxParticles) _particles = new Particle[Math.Max(1, maxParticles)];
        _emitting = true;
        _emitTime = 0;
        _emitAccumulator = 0;
        PlayCount++;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    /// <summary>Stops emitting and clears the particles alive.</summary>
    public void Stop()
    {
        _emitting = false;
        _alive = 0;
    }

    /// <summary>Stops emitting and lets the particles alive finish their lives.</summary>
    public void StopEmitting() => _emitting = false;

    private void Emit()
    {
        if (_alive >= _particles.Length) return;
        var rnd = Services.Random;
        float ang = rnd.Range(0f, MathF.PI * 2f);
        var dir = new Vec2(MathF.Cos(ang), MathF.Sin(ang));
        float r = emitFromEdge ? shapeRadius : shapeRadius * MathF.Sqrt(rnd.Value);
        var origin = localSpace ? Vec2.Zero : Transform.position.XY;
        _particles[_alive++] = new Particle
        {
            Position = origin + dir * r,
            Velocity = dir * rnd.Range(minSpeed, maxSpeed),
            Age = 0,
            Life = MathF.Max(0.01f, rnd.Range(minLifetime, maxLifetime)),
            Size = rnd.Range(minSize, maxSize),
            Color = startColor,
        };
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (_emitting)
        {
            _emitTime += dt;
            if (rateOverTime > 0)
            {
                _emitAccumulator += rateOverTime * dt;
                while (_emitAccumulator >= 1f)
                {
                    _emitAccumulator -= 1f;
                    Emit();
                }
            }
            if (_emitTime >= duration)
            {
                if (loop)
                {
                    _emitTime -= duration;
                    for (int i = 0; i < burstCount; i++) Emit();
                }
                else _emitting = false;
            }
        }
        float keep = damping > 0 ? MathF.Max(0, 1 - damping * dt) : 1f;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>
    /// The particle at <paramref name="index"/> (0 .. <see cref="ParticleCount"/> - 1) as it looks now:
    /// centre, size and colour, for drawing an effect somewhere other than the world (a canvas).
    /// </summary>
    public (Vec2 position, float size, Color color) GetParticle(int index)
    {
        if ((uint)index >= (uint)_alive) throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref _particles[index];
        float t = p.Age / p.Life;
        var col = p.Color;
        col.a *= 1 + (endAlpha - 1) * t;
        var offset = localSpace ? Transform.position.XY : Vec2.Zero;
        return (p.Position + offset, p.Size * (1 + (endSizeFactor - 1) * t), col);
    }

    public void Emit(WorldRenderContext ctx)
    {
        var sp = sprite;
        if (sp == null || _alive == 0) return;
        float scale = Transform.lossyScale.x;
        for (int i = 0; i < _alive; i++)
        {
            var (pos, size, col) = GetParticle(i);
            size *= scale;
            if (size <= 0 || col.a <= 0.004f) continue;
            var at = ctx.ToTarget(new Vec3(pos.x, pos.y, 0));
            float px = size * ctx.PixelsPerUnit;
            ctx.List.AddSprite(sp, at.x - px * 0.5f, at.y - px * 0.5f, px, px, col, SceneObject);
        }
    }
}
