using System.Collections;

namespace Dotweave.Flow;

/// <summary>
/// The loading scene's component: an animated "LOADING" caption and a bar that fills while the
/// game scene loads, switching to it no sooner than about 2.3 seconds after it began.
/// </summary>
public sealed class GameLoader : Component
{
    public Text text = null!;
    public Image loadingBar = null!;

    protected override void Start()
    {
        CentreCaption();
        StartSequence(Load());
        StartSequence(Interface());
    }

    public void LoadScene() => StartSequence(Load());

    /// <summary>
    /// The caption is left-aligned so it stays put while its dots come and go; place its box so the
    /// longest caption is centred over the bar.
    /// </summary>
    private void CentreCaption()
    {
        var rt = text.RectTransform;
        string shown = text.text;
        text.text = Captions.OrderByDescending(c => c.Length).First();
        float width = text.preferredWidth;
        text.text = shown;
        float box = rt.sizeDelta.x;
        rt.anchoredPosition = new Vec2((width - box) * -0.5f + (rt.pivot.x - 0.5f) * box, rt.anchoredPosition.y);
    }

    private static readonly string[] Captions = { "LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING..", "LOADING." };

    private IEnumerator Interface()
    {
        while (enabled)
        {
            foreach (var caption in Captions)
            {
                text.text = caption;
                yield return Wait.Seconds(0.25f);
            }
        }
    }

    private IEnumerator Load()
    {
        yield return Wait.EndOfFrame;
        var operation = Host.Scenes.LoadSceneAsync(GameScenes.GameIndex);
        operation.allowSceneActivation = false;
        float elapsed = 0f;
        loadingBar.fillAmount = 0f;
        while (operation.progress < 0.9f)
        {
            loadingBar.fillAmount = operation.progress * 0.5f;
            elapsed += Time.deltaTime;
            yield return Wait.NextFrame;
        }
        float t = 2f - elapsed;
        elapsed = 0f;
        while (elapsed < t)
        {
            loadingBar.fillAmount = 0.45f + 0.55f * elapsed / t;
            elapsed += Time.deltaTime;
            yield return Wait.NextFrame;
        }
        loadingBar.fillAmount = 1f;
        yield return Wait.Seconds(0.3f);
        operation.allowSceneActivation = true;
    }
}
