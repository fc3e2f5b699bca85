namespace Dotweave.Screens;

/// <summary>
/// The button Enter and Space press on a popup: its main one, or the safe one where the choice
/// cannot be undone. With several, the first that is shown and can be pressed counts (the daily
/// popup's Claim or its Next gift now).
/// </summary>
public sealed class PopupDefaultButton : Component
{
    public List<Button> buttons = new();

    public Button? Current() => buttons.FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.IsInteractable());
}
