namespace Dotweave.Screens;

/// <summary>
/// Puts a panel or popup back in its resting pose whenever it is hidden. A screen hidden at the
/// end of its "Close" would otherwise come back faded out and passing the pointer through when it
/// is shown again without an animation (the immediate popup switches, the notification).
/// </summary>
public sealed class RestOnHide : Component
{
    public string restState = "Idle";

    protected override void OnDisable()
    {
        var anim = GetComponent<Animator>();
        if (anim != null) anim.Play(restState);
    }
}
