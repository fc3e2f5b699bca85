using System.Collections;

namespace Dotweave.Media;

/// <summary>
/// Jolts its object around its resting place for a while, then puts it back exactly there and
/// tells its listeners. Each shake takes the position it starts from as its rest, so a shake
/// started during another one returns the object to where that one had moved it.
/// </summary>
public sealed class CameraShake : Component
{
    public Transform trans = null!;
    private readonly List<Action> onShakeDone = new();

    protected override void Start()
    {
        trans = Transform;
    }

    public void AddShakeDoneListener(Action listener) => onShakeDone.Add(listener);

    public void RemoveShakeDoneListener(Action listener) => onShakeDone.Remove(listener);

    /// <summary>Starts a shake of up to <paramref name="magnitude"/> local units on x and y for <paramref name="duration"/> seconds.</summary>
    public void Shake(float magnitude, float duration)
    {
        trans ??= Transform;
        StartSequence(DoShake(magnitude, duration));
    }

    private IEnumerator DoShake(float magnitude, float duration)
    {
        var rest = trans.localPosition;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float x = Services.Random.Range(-1f, 1f) * magnitude;
            float y = Services.Random.Range(-1f, 1f) * magnitude;
            trans.localPosition = new Vec3(rest.x + x, rest.y + y, rest.z);
            elapsed += Time.deltaTime;
            yield return Wait.NextFrame;
        }
        trans.localPosition = rest;
        foreach (var listener in onShakeDone.ToArray()) listener();
    }
}
