namespace Dotweave.Screens;

/// <summary>Shows a level button's padlock exactly while its number is hidden (the level is locked).</summary>
public sealed class LockMark : Component
{
    public Text levelTxt = null!;
    public Image lockImage = null!;

    protected override void LateUpdate() => lockImage.enabled = !levelTxt.enabled;
}
