using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dotweave.Engine.Services;

/// <summary>A persistent key-value store: integers, floats and strings.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Writes the store to disk now (it is also written after every change).</summary>
    void Save();
}

/// <summary>
/// Preferences kept as one JSON object in a file, rewritten atomically after each change.
/// A damaged file is set aside and the store starts empty.
/// </summary>
public sealed class JsonPreferences : IPreferences
{
    private readonly string? _path;
    private readonly Dictionary<string, JsonNode?> _values = new();
    private readonly ILog? _log;
    private bool _saveFailed;

    /// <summary>A store in memory only (tests that do not care about files).</summary>
    public JsonPreferences() { }

    /// <summary>Far more than any set of preferences; a larger file is junk and is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public JsonPreferences(string path, ILog? log = null)
    {
        _path = path;
        _log = log;
        var name = Path.GetFileName(path);
        string? text;
        try
        {
            text = DataFiles.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            // Not readable at all (no permission, a folder, a device, a link out of the folder): start
            // empty. The first change replaces the entry with a file of the game's own.
            _log?.Warning($"Preferences file could not be read ({name}: {e.Message}); the preferences start empty");
            return;
        }
        if (text == null) return;
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj)
                foreach (var (k, v) in obj) _values[k] = v?.DeepClone();
            else throw new JsonException("not an object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _values.Clear();
            var aside = path + ".damaged";
            string kept;
            try
            {
                File.Move(path, aside, overwrite: true);
                kept = $"kept aside as {Path.GetFileName(aside)}";
            }
            catch (Exception e2) when (DataFolder.IsStorageFailure(e2))
            {
                kept = $"it could not be kept aside ({e2.Message}) and stays as it is";
            }
            _log?.Warning($"Preferences file could not be read ({name}: {e.Message}); {kept}; the preferences start empty");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<float>(out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, JsonNode value)
    {
        _values[key] = value;
        Save();
    }

    public void Save()
    {
        if (_path == null) return;
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v?.DeepClone();
        try
        {
            AtomicFile.WriteAllText(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _saveFailed = false;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            // Every change saves; one line per run of failures is enough.
            if (!_saveFailed) _log?.Warning($"Preferences not saved: {e.Message}");
            _saveFailed = true;
        }
    }
}
