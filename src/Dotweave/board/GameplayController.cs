namespace Dotweave.Board;

/// <summary>The board controller: the nodes, the paths and the drag.</summary>
public sealed class GameplayController : Component
{
    public static GameplayController? instance;

    public void LoadLevel(Level? level)
    {
    }

    public void CleanLevel()
    {
    }

    public void UseHint()
    {
    }

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
