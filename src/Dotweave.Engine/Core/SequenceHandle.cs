using System.Collections;

namespace Dotweave.Engine;

internal enum SequencePhase
{
    /// <summary>The call to StartSequence: runs to the first wait.</summary>
    Immediate,
    /// <summary>After Update: sequences waiting for a frame, for time or for a condition.</summary>
    Frame,
    /// <summary>After rendering: sequences waiting for the end of the frame.</summary>
    EndOfFrame,
}

/// <summary>A running timed sequence. Its owner can stop it; it stops by itself with its owner.</summary>
public sealed class SequenceHandle
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private int _waitFrame;
    private double _resumeAt;

    internal SequenceHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.ForgetSequence(this);
    }

    /// <summary>Whether the sequence's wait is over in this phase of <paramref name="frame"/>.</summary>
    internal bool IsDue(int frame, double time, SequencePhase phase)
    {
        if (!IsRunning) return false;
        switch (_wait)
        {
            case Wait.EndOfFrameWait:
                return phase == SequencePhase.EndOfFrame && _waitFrame <= frame;
            case null:
            case Wait.NextFrameWait:
                return phase == SequencePhase.Frame && _waitFrame < frame;
            case Wait.SecondsWait:
                return phase == SequencePhase.Frame && _waitFrame < frame && time >= _resumeAt - 1e-6;
            case Wait.UntilWait until:
                return phase == SequencePhase.Frame && _waitFrame < frame && until.Condition();
            case SequenceHandle inner:
                return phase == SequencePhase.Frame && !inner.IsRunning;
            default:
                return phase == SequencePhase.Frame && _waitFrame < frame;
        }
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Advance(int frame, SequencePhase phase)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Finish();
                Owner.Host.ReportException(Owner, "A sequence", e);
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _wait = current;
            // A wait for the end of the frame issued during the end-of-frame phase means the next frame's end.
            _waitFrame = phase == SequencePhase.EndOfFrame && current is Wait.EndOfFrameWait ? frame + 1 : frame;
            if (current is Wait.SecondsWait s) _resumeAt = Owner.Host.Time.timeAsDouble + s.Duration;
            return;
        }
    }
}
