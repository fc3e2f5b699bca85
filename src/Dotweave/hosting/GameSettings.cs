using System.Globalization;
using System.Text.Json;

namespace Dotweave.Hosting;

/// <summary>
/// Build and stand-in settings: the addresses the game opens, the ad SDK's app key, how the
/// desktop stand-ins behave. Each reader passes the value the scene gives as its default;
/// <c>settings.json</c> in the data folder and the run's overrides may change it.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Far more than any settings file; a larger one is junk and is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly ILog? _log;

    public GameSettings(IReadOnlyDictionary<string, string>? overrides = null, string? filePath = null, ILog? log = null)
    {
        _log = log;
        if (filePath != null)
        {
            try
            {
                if (DataFiles.ReadAllText(filePath, MaxFileBytes) is string text)
                {
                    using var doc = JsonDocument.Parse(text);
                    foreach (var p in doc.RootElement.EnumerateObject())
                        _values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException || DataFolder.IsStorageFailure(e))
            {
                _values.Clear();
                log?.Warning($"{FileName} could not be read ({e.Message}); using built-in settings");
            }
        }
        if (overrides != null)
            foreach (var (k, v) in overrides) _values[k] = v;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string Get(string key, string defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue) => GetInt(key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>
    /// The setting as a whole number from <paramref name="min"/> to <paramref name="max"/>; a value
    /// that is not one is refused with a warning naming the setting, and the default stands.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= min && i <= max) return i;
        _log?.Warning($"Setting {key} = \"{v}\" is not a whole number from {min} to {max}; using {defaultValue}");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue) => GetFloat(key, defaultValue, float.MinValue, float.MaxValue);

    /// <summary>
    /// The setting as a finite number from <paramref name="min"/> to <paramref name="max"/>; NaN,
    /// an infinity or a value out of range is refused with a warning naming the setting, and the
    /// default stands.
    /// </summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= min && f <= max) return f;
        _log?.Warning($"Setting {key} = \"{v}\" is not a number from {Show(min)} to {Show(max)}; using {Show(defaultValue)}");
        return defaultValue;
    }

    private static string Show(float f) => f.ToString("G", CultureInfo.InvariantCulture);

    public bool GetBool(string key, bool defaultValue) =>
        _values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : defaultValue;

    public void Set(string key, string value) => _values[key] = value;
}
