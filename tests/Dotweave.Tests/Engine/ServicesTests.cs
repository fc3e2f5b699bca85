/*
 * Exercises small engine services without a scene or host: stored preferences, the data folder's
 * name check, the address filter, PNG coding and mixer volumes. Each test builds the service it
 * needs, and those that touch the disk work in a temporary folder of their own. Rejected input is
 * tested beside accepted input, because the rules about what is refused matter as much as the
 * results.
 */
namespace Dotweave.Tests.Engine;

/// <summary>Preferences, the data folder, addresses, PNG and the mixer: pure tests.</summary>
public sealed class ServicesTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_a_damaged_file_is_set_aside()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var prefs = new JsonPreferences(path);
        prefs.SetInt("ads_inter_time", 45);
        prefs.SetFloat("ads_focus", 0.5f);
        prefs.SetString("rate_frequence", "3");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        // No save call comes before this second instance reads the path, so the setters and
        // DeleteKey must have reached the file by themselves.
        var again = new JsonPreferences(path);
        Assert.Equal(45, again.GetInt("ads_inter_time"));
        Assert.Equal(0.5f, again.GetFloat("ads_focus"));
        Assert.Equal("3", again.GetString("rate_frequence"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        File.WriteAllText(path, "{ not json");
        var log = new Log(null, console: false);
        // Damaged text must not throw: the store starts empty, the old file moves to a name ending
        // in .damaged, and the log says so.
        var fresh = new JsonPreferences(path, log);
        Assert.False(fresh.HasKey("ads_inter_time"));
        Assert.True(File.Exists(path + ".damaged"));
        Assert.True(log.Contains("Preferences file could not be read"));
    }

    [Theory]
    [InlineData("GameData.json", true)]
    [InlineData("Screenshoot.PNG", true)]
    [InlineData("../escape.json", false)]
    [InlineData("sub/file.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void The_data_folder_hands_out_only_plain_file_names_inside_it(string name, bool ok)
    {
        using var dir = new TempDir();
        var folder = new DataFolder(dir.Path);
        // A good name comes back joined to the folder's path, whatever the case of its extension.
        // Anything with a separator, a parent step or no characters throws before a path is handed
        // out.
        if (ok) Assert.Equal(Path.Combine(folder.Path, name), folder.File(name));
        else Assert.Throws<ArgumentException>(() => folder.File(name));
    }

    [Theory]
    [InlineData("https://example.org/app?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var app = new RecordingAppServices();
        Assert.Equal(opened, app.OpenUrl(url));
        // Counts the recorded openings as well, so a refused address must return false and also
        // leave no trace in the list.
        Assert.Equal(opened ? 1 : 0, app.Opened.Count);
    }

    [Fact]
    public void A_png_round_trip_keeps_every_pixel()
    {
        // Unequal sides would expose a swap of width and height. Red varies by column, green by
        // row, blue as a chequerboard, and alpha runs from 10 to 190 out of 255, so partly
        // transparent pixels are covered too.
        var tex = new Texture2D(7, 5);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 7; x++)
                tex.SetPixel(x, y, new Color(x / 6f, y / 4f, (x + y) % 2, (x * 30 + 10) / 255f));
        var bytes = Png.Encode(tex);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        var back = Png.Decode(bytes);
        Assert.Equal((7, 5), (back.width, back.height));
        Assert.Equal(tex.Pixels, back.Pixels);
        Assert.ThrowsAny<Exception>(() => Png.Decode(new byte[] { 1, 2, 3 }));
    }

    /// <summary>
    /// Gain is 10 to the power of db / 20: -20 gives 0.1 and -6.0206 gives 0.5. Results are
    /// compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Mixer_parameters_are_decibels_and_set_the_gain_of_their_groups(float db, float gain)
    {
        var mixer = new AudioMixer();
        var master = mixer.AddGroup("Master", "MasterVolume");
        var music = mixer.AddGroup("Music", "MusicVolume", master);
        Assert.True(mixer.SetFloat("MusicVolume", db));
        Assert.True(mixer.GetFloat("MusicVolume", out var back));
        // Values below -80 are raised to it, so setting -200 reads back as -80.
        Assert.Equal(Math.Max(db, -80f), back, 3);
        Assert.Equal(gain, music.Gain, 3);
        Assert.Equal(1f, master.Gain);
        // A group's gain is multiplied by its parent's: with music at 0.1, halving the master
        // gives 0.05.
        mixer.SetFloat("MasterVolume", -6.0206f);
        Assert.Equal(gain * 0.5f, music.Gain, 3);
        Assert.False(mixer.SetFloat("NoSuchVolume", 0));
    }
}
