namespace Dotweave.Media;

/// <summary>Shows the background picture and changes it every few level loads.</summary>
public sealed class BackgroundManager : Component
{
    public static BackgroundManager? instance;

    public void OnChangeBg()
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
