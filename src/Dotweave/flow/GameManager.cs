namespace Dotweave.Flow;

/// <summary>Starts every other manager in a fixed order and handles focus and quitting.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public static bool wasLoaded;
    public static bool focusEnable = true;

    public DateTime startTime;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
