namespace Dotweave.Board;

/// <summary>
/// Makes the hint on show swell twice, so a player who asks for a hint while one is showing
/// sees where it is. Drawing only: it scales the markers the hint system has switched on.
/// </summary>
public sealed class HintPulse : Component
{
    public const float Duration = 0.7f;
    public const float Swell = 0.6f;

    private readonly List<(Transform t, Vec3 scale)> _pulsing = new();
    private float _age = -1;

    public bool IsPulsing => _age >= 0;

    /// <summary>Starts the pulse on every node whose hint marker or guide shows; false when none shows.</summary>
    public bool Pulse()
    {
        Restore();
        var controller = GameplayController.instance;
        if (controller == null) return false;
        foreach (var cell in controller.cells)
        {
            if (cell == null || cell.IsDestroyed) continue;
            if (cell.hintSelectEffect != null && cell.hintSelectEffect.IsPlaying)
                _pulsing.Add((cell.hintSelectEffect.Transform, cell.hintSelectEffect.Transform.localScale));
            var guide = cell.hintConnectEffect;
            if (guide != null && guide.GetComponent<SpriteRenderer>()?.enabled == true)
                _pulsing.Add((guide.Transform, guide.Transform.localScale));
        }
        _age = _pulsing.Count > 0 ? 0 : -1;
        return _pulsing.Count > 0;
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += Time.deltaTime;
        if (_age >= Duration)
        {
            Restore();
            return;
        }
        // Two swells, each rising and falling.
        float k = 1 + Swell * MathF.Abs(MathF.Sin(MathF.PI * 2 * _age / Duration));
        foreach (var (t, scale) in _pulsing)
            if (!t.SceneObject.IsDestroyed) t.localScale = scale * k;
    }

    private void Restore()
    {
        foreach (var (t, scale) in _pulsing)
            if (!t.SceneObject.IsDestroyed) t.localScale = scale;
        _pulsing.Clear();
        _age = -1;
    }
}
