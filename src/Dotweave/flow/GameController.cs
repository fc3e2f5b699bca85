namespace Dotweave.Flow;

/// <summary>The level flow: loads levels, records solved ones, spends hints and skips.</summary>
public sealed class GameController : Component
{
    public static GameController? instance;

    public bool isLoadingLevel;
    public bool wasCompleted;

    public void LoadLevel(int levelIndex)
    {
    }

    public void OnComplete()
    {
    }

    public void UseHint()
    {
    }

    public void UseSkip()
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
