/*
 * Starts the game on a folder prepared with broken, missing or leftover save files and checks what
 * it recovers. Loading happens during FlowGame.Start, so each test writes its files first and then
 * inspects the live data, the folder and the log. A main file that cannot be read is renamed with
 * its bytes intact, then the backup is used, and failing that a new game.
 */
using System.Text;
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

[Collection(SceneCollection.Name)]
public sealed class DamagedSaveTests
{
    /// <summary>
    /// Its 4 hints and 3 skips differ from a new game's 1 and 1, so a test can tell which of the
    /// two was loaded.
    /// </summary>
    private const string GoodBackup = "{\"levelDatas\":[2,2,1],\"dateTicks\":0,\"currentDailyGift\":0,\"wasRewardDailyGift\":false,\"hints\":4,\"skips\":3,\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}";

    /// <summary>
    /// Maps a case name to a function, so the big inputs are built only when their case runs. The
    /// cut at 57 characters falls just after the comma that follows currentDailyGift. Several
    /// entries are well-formed JSON of the wrong shape or type, such as null, an array or a hint
    /// count of 1.5, and must be refused like unreadable bytes.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Damages = new()
    {
        ["empty"] = () => Array.Empty<byte>(),
        ["blank"] = () => Encoding.UTF8.GetBytes("  \n\t "),
        ["cut short"] = () => Encoding.UTF8.GetBytes(GoodBackup[..57]),
        ["zeros after power loss"] = () => new byte[4096],
        ["binary junk"] = () => { var b = new byte[777]; new Random(3).NextBytes(b); return b; },
        ["not JSON"] = () => Encoding.UTF8.GetBytes("hints=4; skips=3"),
        ["null"] = () => Encoding.UTF8.GetBytes("null"),
        ["an array"] = () => Encoding.UTF8.GetBytes("[2,2,1]"),
        ["two objects"] = () => Encoding.UTF8.GetBytes(GoodBackup + GoodBackup),
        ["stock as text"] = () => Encoding.UTF8.GetBytes("{\"levelDatas\":[2],\"hints\":\"four\"}"),
        ["levels as text"] = () => Encoding.UTF8.GetBytes("{\"levelDatas\":\"2,2,1\",\"hints\":4}"),
        ["level state as text"] = () => Encoding.UTF8.GetBytes("{\"levelDatas\":[2,\"Open\"]}"),
        ["bool as number"] = () => Encoding.UTF8.GetBytes("{\"levelDatas\":[2],\"haveMusic\":1}"),
        ["fraction"] = () => Encoding.UTF8.GetBytes("{\"hints\":1.5}"),
        ["stock past 32 bits"] = () => Encoding.UTF8.GetBytes("{\"hints\":99999999999}"),
        ["deep nesting"] = () => Encoding.UTF8.GetBytes(new string('[', 100_000) + new string(']', 100_000)),
        ["deep nesting in an unknown key"] = () => Encoding.UTF8.GetBytes("{\"x\":" + new string('[', 200) + new string(']', 200) + "}"),
        ["huge"] = () => Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('a', 6_000_000) + "\",\"hints\":4}"),
        ["invalid UTF-8 in a key"] = () => Encoding.UTF8.GetBytes("{\"hi").Concat(new byte[] { 0xC3, 0x28, 0xFF }).Concat(Encoding.UTF8.GetBytes("nts\":4}")).ToArray(),
        ["UTF-16 text"] = () => Encoding.Unicode.GetBytes(GoodBackup),
    };

    /// <summary>
    /// Passes only the names to the theory; the test looks the bytes up, which keeps large arrays
    /// out of the test names.
    /// </summary>
    public static TheoryData<string> DamageNames => new(Damages.Keys);

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_loaded(string damage)
    {
        using var dir = new TempDir();
        var bad = Damages[damage]();
        File.WriteAllBytes(dir.File(GameDataManager.FileName), bad);
        File.WriteAllText(dir.File(GameDataManager.BackupFileName), GoodBackup);

        using var game = FlowGame.Start(dir.Path, levels: 3);

        Assert.Equal((4, 3), (game.Data.hints, game.Data.skips));
        Assert.Equal("2,2,1", string.Join(",", game.Data.levelDatas.Select(s => (int)s)));
        // Runs after the backup was loaded, to show that recovery did not cost the player the
        // damaged original.
        AssertKeptAside(game, bad);
        // The main file holds the backup again, so a crash now loses nothing.
        Assert.Equal(GoodBackup, game.SavedText());
        // The middle of the line holds the reason, which differs by case, so only its start and
        // end are compared.
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Error: GameData.json could not be read (", StringComparison.Ordinal) && l.EndsWith("and loaded the backup", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("damaged")]
    public void Without_a_good_backup_a_damaged_file_gives_a_new_game(string backup)
    {
        using var dir = new TempDir();
        // Cut off inside the level list, so the intact values before the cut must not be salvaged.
        var bad = Encoding.UTF8.GetBytes("{\"levelDatas\":[2,2,");
        File.WriteAllBytes(dir.File(GameDataManager.FileName), bad);
        if (backup == "damaged") File.WriteAllText(dir.File(GameDataManager.BackupFileName), "{\"hints\":");

        using var game = FlowGame.Start(dir.Path, levels: 3);

        Assert.Equal((1, 1, true), (game.Data.hints, game.Data.skips, game.Data.haveMusic));
        // A new game has its first level open (1) and the others locked (0).
        Assert.Equal("1,0,0", string.Join(",", game.Data.levelDatas.Select(s => (int)s)));
        AssertKeptAside(game, bad);
        // The new game is already on disk in readable form, with no save asked for by the test.
        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(game.SavePath), out _, out _));
        Assert.Contains(game.Log.Lines, l => l.EndsWith("and started a new game", StringComparison.Ordinal));

        // A second damage the same second is kept under its own name.
        game.Dispose();
        File.WriteAllBytes(dir.File(GameDataManager.FileName), bad);
        using var again = FlowGame.Start(dir.Path, levels: 3);
        Assert.Equal(2, Directory.GetFiles(dir.Path, GameDataManager.DamagedFilePrefix + "*").Length);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_cleared_at_start()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameDataManager.FileName), GoodBackup);
        // One leftover belongs to the main file and one to the backup; the first is half written
        // and the second empty. Both names start with a dot, so the search below matches them but
        // not the real save.
        File.WriteAllText(dir.File(".GameData.json.4242.0123456789abcdef.tmp"), "{\"levelDatas\":[2,");
        File.WriteAllText(dir.File(".GameData.json.bak.4242.0123456789abcdef.tmp"), "");

        using var game = FlowGame.Start(dir.Path, levels: 3);

        Assert.Empty(Directory.GetFiles(dir.Path, ".GameData.json*"));
        // The good save beside the leftovers is still the one loaded.
        Assert.Equal(4, game.Data.hints);
    }

    /// <summary>
    /// Expects exactly one kept file, byte for byte equal to the damaged input. The time in its
    /// name can be a constant because the game runs on a manual clock; with a second kept file the
    /// single check would fail, so call this before damaging the folder again.
    /// </summary>
    private static void AssertKeptAside(FlowGame game, byte[] bad)
    {
        var kept = Directory.GetFiles(game.DataDir, GameDataManager.DamagedFilePrefix + "*");
        Assert.Single(kept);
        Assert.Equal("GameData.damaged-20260314-090000.json", Path.GetFileName(kept[0]));
        Assert.Equal(bad, File.ReadAllBytes(kept[0]));
    }
}
