/*
 * Holds level data and level files to their limits on board size, colour index and file length.
 * OneLevel writes the JSON by hand, so a two-node level can claim any board size, and the tests
 * compare the thread's allocation counter before and after a call to show that the work stopped
 * early. LevelCatalogue.Load must answer a refused file with the shipped levels, while
 * LevelFile.Read throws. The last test covers the colour rotation for very large indexes and
 * levels.
 */
using Dotweave.Board;
using Dotweave.Content;

namespace Dotweave.Tests.Levels;

/// <summary>
/// Level files a designer never writes but an attacker might: every limit is named when passed,
/// and checked before anything the size of the board is allocated.
/// </summary>
public sealed class LevelLimitTests
{
    /// <summary>One level: a start dot and a free node, on a board of the given size.</summary>
    private static string OneLevel(int x, int y, int colour = 1) =>
        "[{\"index\":0,\"type\":0,\"typeIndex\":0,\"hintEnable\":false,\"map\":{\"levelMode\":0,\"size\":{\"x\":" + x + ",\"y\":" + y + "}," +
        "\"dots\":[{\"dotMode\":1,\"colorIndexs\":[" + colour + ",0]},{\"dotMode\":2,\"colorIndexs\":[0,0]}]," +
        "\"hint\":{\"hintColors\":[{\"colorIndex\":" + colour + ",\"dots\":[{\"x\":0,\"y\":0},{\"x\":0,\"y\":1}]}]}}}]";

    /// <summary>
    /// Several sizes overflow a 32-bit product: 46341 x 46341 is 2147488281, just past
    /// int.MaxValue, and 65536 x 65536 wraps to 0. The 200x101 row has legal sides and fails on the
    /// node total alone.
    /// </summary>
    public static TheoryData<int, int, int, string> OverLimit => new()
    {
        { 46341, 46341, 1, "map.size: is 46341x46341; a board side may be at most 200 nodes" },
        { 65536, 65536, 1, "map.size: is 65536x65536; a board side may be at most 200 nodes" },
        { 1, 1000000000, 1, "map.size: is 1x1000000000; a board side may be at most 200 nodes" },
        { 100000, 100000, 1, "map.size: is 100000x100000; a board side may be at most 200 nodes" },
        { 1000, 1000, 1, "map.size: is 1000x1000; a board side may be at most 200 nodes" },
        { 200, 101, 1, "map.size: is 200x101 (20200 nodes); a board may hold at most 20000 nodes" },
        { 1, 2, int.MaxValue, "map.dots[0].colorIndexs[0]: is 2147483647 at node (0, 0); colour indexes go from 0 (any) to 999" },
        { 1, 2, 1000, "map.dots[0].colorIndexs[0]: is 1000 at node (0, 0); colour indexes go from 0 (any) to 999" },
    };

    [Theory]
    [MemberData(nameof(OverLimit))]
    public void A_limit_passed_is_named_before_the_board_is_allocated(int x, int y, int colour, string finding)
    {
        var levels = LevelFile.Parse(OneLevel(x, y, colour), "big.json");
        // Taken after parsing, so only the validator's own allocations count.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var findings = LevelValidator.ValidateAll(levels);

        // At 1000x1000 even one byte per node would pass this bound. The counter covers this
        // thread only, so tests running beside it do not disturb it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "the check allocated by the board's size");
        // Exactly one finding: the limit ends the check, so neither the two-entry node list nor
        // the same colour in the hint adds another.
        Assert.Equal("big.json: level 0: " + finding, Assert.Single(findings).Describe("big.json"));
    }

    /// <summary>
    /// 200 x 100 is exactly 20000 nodes, and 200 is the longest side allowed.
    /// </summary>
    [Theory]
    [InlineData(200, 100)]
    [InlineData(1, 200)]
    public void Boards_at_the_limits_are_accepted(int x, int y)
    {
        // Only the size is judged here; other findings about this nearly empty board are let pass.
        var findings = LevelValidator.ValidateAll(LevelFile.Parse(OneLevel(x, y), "edge.json"));
        Assert.DoesNotContain(findings, f => f.Field == "map.size");
    }

    [Fact]
    public void Colour_index_999_is_accepted()
    {
        // Both nodes of the 1x2 board are filled by the path, so the whole level must be valid.
        Assert.Empty(LevelValidator.ValidateAll(LevelFile.Parse(OneLevel(1, 2, 999), "c.json")));
    }

    /// <summary>
    /// The last two names are markers that the test replaces with real paths; the device rows need
    /// a Unix-like system.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "it is a device; a level file must be a regular file")]
    [InlineData("/dev/urandom", "it is a device; a level file must be a regular file")]
    [InlineData("folder", "it is a folder")]
    [InlineData("65 MB", "a level file may be at most 64 MB")]
    public void The_game_reads_a_level_file_only_from_a_regular_file_of_at_most_64_MB(string file, string says)
    {
        using var dir = new TempDir();
        var path = file;
        if (file == "folder") path = dir.Path;
        if (file == "65 MB")
        {
            path = dir.File("huge.json");
            // Sparse: costs the disk nothing.
            using var fs = File.Create(path);
            // The stream is closed at the end of this block, before Load opens the file.
            fs.SetLength(65L * 1024 * 1024);
        }
        var log = new Log(null, console: false);
        long before = GC.GetAllocatedBytesForCurrentThread();

        var levels = LevelCatalogue.Load(new GameOptions { DataDir = dir.Path, LevelsFile = path }, log);

        // The allowance also has to cover loading the shipped catalogue, which happens inside the
        // measured call.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 200_000_000, "the file was read past its limit");
        Assert.Contains(log.Lines, l => l.Contains(says, StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("playing the shipped catalogue instead", StringComparison.Ordinal));
        // Without a LevelsFile, Load gives the shipped catalogue, whose count the fallback must
        // match.
        Assert.Equal(LevelCatalogue.Load(new GameOptions { DataDir = dir.Path }, new Log(null, console: false)).Count, levels.Count);
    }

    /// <summary>The level tool reads through the same reader: a device that never ends is refused at the limit, not read until memory runs out.</summary>
    [Fact]
    public void The_level_reader_stops_at_the_file_limit()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Here the refusal comes from the byte limit, where the game's loader names the device
        // instead.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Read("/dev/zero"));
        Assert.Contains("a level file may be at most 64 MB", e.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 300_000_000, "read past the limit");
    }

    [Theory]
    [InlineData(int.MaxValue, 0)]
    [InlineData(int.MaxValue, 2)]
    [InlineData(int.MaxValue, 299)]
    [InlineData(999, 4000)]
    [InlineData(17, 9)]
    [InlineData(1, 0)]
    public void The_colour_rotation_never_overflows_and_matches_the_palette_walk(int colour, int level)
    {
        // Ten colours that differ in red, so a wrong index gives a wrong colour.
        var colours = Enumerable.Range(0, 10).Select(i => new Color(i / 10f, 0, 0, 1)).ToList();
        // The rotation as it was written: one path colour on every two levels, wrapping past the end.
        long walked = (long)colour + level / 2;
        while (walked >= colours.Count) walked -= colours.Count - 1;

        // For colour 17 at level 9 the walk starts at 17 + 4 = 21 and drops by 9 to 12 and then 3.
        // Colours of 1 or more end between 1 and 9, so entry 0 is not reached by wrapping.
        Assert.Equal(colours[(int)walked], GameplayController.PaletteColor(colours, colour, level));
    }
}
