namespace Dotweave.Engine;

/// <summary>Frame time, set by the host once per frame. Components read it; nothing reads the wall clock.</summary>
public sealed class GameTime
{
    /// <summary>Seconds the current frame represents.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Seconds of game time since the host started, at the beginning of this frame.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; internal set; }

    /// <summary>Seconds of the current frame whether or not game time stands still: what an in-window ad counts with.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>
    /// Game time stands still: an in-window ad covers the game. A phone stops the game's frames
    /// while an ad is in front, so every countdown and timed wait of the game stops here too.
    /// </summary>
    public bool isFrozen { get; internal set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Advances to the next frame.</summary>
    internal void Advance(float dt)
    {
        unscaledDeltaTime = dt;
        deltaTime = isFrozen ? 0f : dt;
        if (!isFrozen) timeAsDouble += dt;
        frameCount++;
    }
}
