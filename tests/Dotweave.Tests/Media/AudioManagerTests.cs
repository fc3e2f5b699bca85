/*
 * Drives the audio manager inside a headless game and checks three views of it: the mixer's
 * decibel parameters, the gain of its two sources, and the host's record of voices and clips. Each
 * game test starts its own game in a temporary folder and takes the manager from the static
 * instance afterwards, so the game must be started first. The shared scene collection keeps these
 * tests from running in parallel with others that use the same global state.
 */
using Dotweave.Media;

namespace Dotweave.Tests.Media;

[Collection(SceneCollection.Name)]
public sealed class AudioManagerTests
{
    /// <summary>
    /// Fails the test when the mixer lacks the parameter, so a misspelt name cannot pass as a level
    /// of 0 dB.
    /// </summary>
    private static float Param(AudioManager m, string name)
    {
        Assert.True(m.audioMixer.GetFloat(name, out var db), $"mixer has no {name}");
        return db;
    }

    /// <summary>
    /// The expected level is -80 + 80 × percent, with percent first held to 0..1. So 0.25 gives
    /// -60, while 1.7 counts as 1 and gives 0. It is linear in decibels, not in loudness.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -40f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(1.7f, 0f)]
    [InlineData(-3f, -80f)]
    [InlineData(0.25f, -60f)]
    public void Percentages_map_linearly_in_decibels_and_clamp(float percent, float db)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var m = AudioManager.instance!;
        m.ChangeVolume(percent, AudioType.MusicBG);
        m.ChangeVolume(percent, AudioType.SFX2D);
        m.ChangeMasterVolume(percent);
        Assert.Equal(db, Param(m, "MusicBGVolume"), 3);
        Assert.Equal(db, Param(m, "SFX2DVolume"), 3);
        Assert.Equal(db, Param(m, "MasterVolume"), 3);
    }

    [Fact]
    public void Switches_set_zero_or_minus_eighty_and_silence_without_stopping()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var m = AudioManager.instance!;
        m.ChangeVolume(false, AudioType.MusicBG);
        Assert.Equal(-80f, Param(m, "MusicBGVolume"));
        // The effects channel must stay at 0 dB, which shows that the switch touches only the
        // channel it names.
        Assert.Equal(0f, Param(m, "SFX2DVolume"));

        AudioManager.PlayAudio(ClipName.Background);
        game.Step(1f);
        Assert.True(m.musicBGAudio.isPlaying);
        Assert.True(m.musicBGAudio.Gain < 0.001f, "music switched off must be inaudible");

        m.ChangeVolume(true, AudioType.MusicBG);
        // No new play request is made in between: the music kept running while silent, so
        // switching it on only restores the gain.
        Assert.True(m.musicBGAudio.isPlaying);
        Assert.Equal(1f, m.musicBGAudio.Gain, 3);

        m.ChangeMasterVolume(false);
        Assert.Equal(-80f, Param(m, "MasterVolume"));
        Assert.True(m.sfx2DAudio.Gain < 0.001f && m.musicBGAudio.Gain < 0.001f, "master off silences both channels");
    }

    [Fact]
    public void Start_up_applies_the_saved_switches()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var data = Dotweave.Flow.GameDataManager.GetGameData()!;
        // Opposite values for the two switches would expose a mix-up of the channels. They must be
        // set before OnStart, which reads them.
        data.haveMusic = false;
        data.haveSFX = true;
        var m = AudioManager.instance!;
        m.OnStart();
        Assert.Equal(-80f, Param(m, "MusicBGVolume"));
        Assert.Equal(0f, Param(m, "SFX2DVolume"));
    }

    [Fact]
    public void Effects_overlap_on_the_effects_source_and_music_restarts_on_a_second_request()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var m = AudioManager.instance!;
        var audio = game.Host.Audio;
        // Start-up may already have added to the history, so only entries after this point are
        // compared.
        int start = audio.History.Count;

        AudioManager.PlayAudio(ClipName.Zindle);
        AudioManager.PlayAudio(ClipName.Teleport);
        Assert.Equal(2, audio.Voices.Count(v => v.Source == m.sfx2DAudio));

        AudioManager.PlayAudio(ClipName.Background);
        // Time moves on between the two requests, so a start time equal to the present can only
        // come from the second.
        game.Step(2f);
        var first = audio.Voices.Single(v => v.Source == m.musicBGAudio);
        Assert.True(first.Loop);
        AudioManager.PlayAudio(ClipName.Background);
        // Single also proves that the first voice has left the list: music never overlaps itself,
        // whereas the two effects above sound together.
        var second = audio.Voices.Single(v => v.Source == m.musicBGAudio);
        Assert.NotSame(first, second);
        Assert.True(first.Stopped);
        Assert.Equal(game.Host.Time.timeAsDouble, second.StartedAt);
        Assert.Equal(new[] { "Zindle", "Teleport", "Background", "Background" },
            audio.History.Skip(start).Select(h => h.clip));
    }

    [Fact]
    public void Missing_entries_and_missing_clips_warn_and_play_nothing()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var m = AudioManager.instance!;
        int before = game.Host.Audio.History.Count;

        AudioManager.PlayAudio(ClipName.Rate2);
        Assert.Contains("Warning: Rate2 Audio File isnt Avaliable", game.Log.Lines);

        // Here the entry exists but holds no clip, which leads to a different warning from the one
        // for a name with no entry.
        m.audioData.audioFiles!.Insert(0, new AudioFile { clipName = ClipName.Rate3, clipType = AudioType.SFX2D, clip = null });
        m.Play(ClipName.Rate3);
        Assert.Contains("Warning: Audio clip isnt Avaliable to Play", game.Log.Lines);

        // A missing list must act like a missing entry: the same warning, and no exception.
        m.audioData.audioFiles = null;
        m.Play(ClipName.Zindle);
        Assert.Contains("Warning: Zindle Audio File isnt Avaliable", game.Log.Lines);
        // Checked once after all three failures, since none of them may add to the history.
        Assert.Equal(before, game.Host.Audio.History.Count);
    }

    [Fact]
    public void Every_played_name_has_a_clip_of_its_kind_and_the_unused_stars_have_none()
    {
        var data = new Dictionary<ClipName, AudioClip>(GameClips.Clips);
        foreach (var name in new[] { ClipName.Background, ClipName.ButtonClick, ClipName.Rate1, ClipName.Shutter, ClipName.Zindle, ClipName.Teleport, ClipName.RemoveDots, ClipName.Completed })
            Assert.True(data.ContainsKey(name), $"{name} has no clip");
        // These names stay without a clip on purpose; the missing-entry test relies on that for
        // Rate2.
        foreach (var name in new[] { ClipName.Default, ClipName.Rate2, ClipName.Rate3, ClipName.Rate4, ClipName.Rate5 })
            Assert.False(data.ContainsKey(name), $"{name} must stay without a clip");
    }
}
