namespace Dotweave.Screens;

/// <summary>Plays its object's animation from the start each time the object is shown.</summary>
public sealed class ReplayOnShow : Component
{
    public string trigger = "Open";

    protected override void OnEnable() => GetComponent<Animator>()?.SetTrigger(trigger);
}
