namespace Dotweave.Engine.Services;

/// <summary>Uniform random numbers; seedable so a run can be replayed.</summary>
public interface IRandom
{
    /// <summary>A value in [0, 1], both ends included.</summary>
    float Value { get; }

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An integer in [min, max) (max excluded), as the engines we know do it.</summary>
    int Range(int min, int max);
}

public sealed class SeededRandom : IRandom
{
    private readonly Random _random;

    public SeededRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    // Both ends included: scale a 24-bit integer in [0, 2^24] onto [0, 1].
    public float Value => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    public float Range(float min, float max) => min + (max - min) * Value;
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
