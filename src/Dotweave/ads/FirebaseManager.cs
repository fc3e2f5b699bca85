namespace Dotweave.Ads;

/// <summary>The analytics bridge and the remote-configuration fetch.</summary>
public sealed class FirebaseManager : Component
{
    public static FirebaseManager? instance;

    public static void LogEvent(string name)
    {
    }

    public static void LogScreenUse(string name)
    {
    }

    public static void LogException(Exception e)
    {
    }

    public void OnFocus()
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
