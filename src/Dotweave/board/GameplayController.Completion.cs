using System.Collections;

namespace Dotweave.Board;

/// <summary>
/// Noticing a solved board and celebrating it: the level flow hears at once, the ripple of bursts
/// runs along one path after the other.
/// </summary>
public sealed partial class GameplayController
{
    public void CheckLevelCompleted()
    {
        if (!BoardRules.IsComplete(cells)) return;
        OnCellMouseUp(null);
        wasCompleted = true;
        OnComplete();
        Services.Log.Info("Level Complete");
    }

    public void OnComplete()
    {
        gameplayHint?.OffHint();
        if (doCompleted != null)
        {
            StopSequence(doCompleted);
            doCompleted = null;
        }
        doCompleted = StartSequence(DoCompleted());
        gameController?.OnComplete();
    }

    public IEnumerator DoCompleted()
    {
        if (connectLines != null && connectLines.Count > 0)
        {
            for (int i = 0; i < connectLines.Count; i++)
            {
                var line = connectLines[i];
                try
                {
                    doLineCompleted = StartSequence(line.DoCompleted());
                }
                catch (Exception e)
                {
                    Services.Log.Info($"Starting the completion ripple of line {line.colorIndex} failed\n{e.Message}");
                    FirebaseManager.LogException(e);
                    // A ripple that never started never reports done; waiting on it would hold every later path.
                    doLineCompleted = null;
                }
                // A ripple that stopped half-way (it failed on a later node) will not report done either.
                while (doLineCompleted != null && doLineCompleted.IsRunning && !line.doCompletedDone) yield return Wait.NextFrame;
            }
        }
        doCompleted = null;
        doLineCompleted = null;
    }
}
