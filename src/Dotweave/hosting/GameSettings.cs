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

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public GameSettings(IReadOnlyDictionary<string, string>? overrides = null, string? filePath = null, ILog? log = null)
    {
        if (filePath != null && File.Exists(filePath))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(filePath));
                foreach (var p in doc.RootElement.EnumerateObject())
                    _values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                log?.Warning($"{FileName} could not be read ({e.Message}); using built-in settings");
            }
        }
        if (overrides != null)
            foreach (var (k, v) in overrides) _values[k] = v;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string Get(string key, string defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public bool GetBool(string key, bool defaultValue) =>
        _values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : defaultValue;

    public void Set(string key, string value) => _values[key] = value;
}
