namespace Dotweave.Engine;

/// <summary>A mixer group: sources play into it; its volume is a named mixer parameter.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        this.name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string name { get; }
    public string VolumeParameter { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain through this group and its parents.</summary>
    public float Gain
    {
        get
        {
            float g = 1;
            for (var x = this; x != null; x = x.Parent)
                if (Mixer.GetFloat(x.VolumeParameter, out var db)) g *= Mathf.DecibelToLinear(db);
            return g;
        }
    }
}

/// <summary>Named float parameters in decibels (-80 is silence) and the groups they drive.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new();
    private readonly Dictionary<string, AudioMixerGroup> _groups = new();

    public AudioMixerGroup AddGroup(string name, string volumeParameter, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(this, name, volumeParameter, parent);
        _groups[name] = g;
        _parameters.TryAdd(volumeParameter, 0f);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets an exposed parameter; false when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = Math.Clamp(value, -80f, 20f);
        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);
}
