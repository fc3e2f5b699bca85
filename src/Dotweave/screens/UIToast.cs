namespace Dotweave.Screens;

/// <summary>
/// A short line over everything that answers a press the player would otherwise think ignored:
/// why it was refused, what a reward paid, where a picture went. It fades in, stays a moment and
/// fades out; a new line replaces the one showing.
/// </summary>
public sealed class UIToast : Component
{
    public static UIToast? instance;

    public Text text = null!;
    public CanvasGroup group = null!;
    /// <summary>Seconds a line stays fully shown, after its short fade-in.</summary>
    public float holdTime = 2.2f;
    public float fadeTime = 0.25f;

    private float _age;

    protected override void Awake() => SingleInstance.Claim(ref instance, this);

    /// <summary>Shows <paramref name="message"/> at once, replacing whatever line is showing.</summary>
    public static void Show(string message)
    {
        var toast = instance;
        if (toast == null) return;
        toast.text.text = message;
        toast._age = 0;
        toast.group.alpha = 0;
        toast.SceneObject.SetActive(true);
        toast.SceneObject.SetAsLastSibling();
    }

    /// <summary>The line showing now, or null.</summary>
    public static string? Current => instance != null && instance.SceneObject.ActiveSelf ? instance.text.text : null;

    protected override void Update()
    {
        _age += Time.deltaTime;
        float end = fadeTime + holdTime;
        if (_age >= end + fadeTime)
        {
            SceneObject.SetActive(false);
            return;
        }
        group.alpha = _age < fadeTime ? _age / fadeTime : _age > end ? 1 - (_age - end) / fadeTime : 1;
    }
}
