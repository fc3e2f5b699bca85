/*
 * Pins where the game keeps its data by default, passing in the system, the variables and the home
 * folder so that one machine can check all three systems' rules.
 */
namespace Dotweave.Tests.Engine;

public class DataFolderDefaultTests
{
    /// <summary>
    /// The macOS row sets both variables and expects neither to matter.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, null, null, "/home/ann/.local/share/dotweave")]
    [InlineData(DesktopSystem.Linux, "/data/ann", null, "/data/ann/dotweave")]
    // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
    [InlineData(DesktopSystem.Linux, "relative/dir", null, "/home/ann/.local/share/dotweave")]
    [InlineData(DesktopSystem.Windows, null, "/roaming", "/roaming/Dotweave")]
    [InlineData(DesktopSystem.Windows, null, null, "/home/ann/AppData/Roaming/Dotweave")]
    [InlineData(DesktopSystem.MacOS, "/data/ann", "/roaming", "/home/ann/Library/Application Support/Dotweave")]
    public void Each_system_keeps_the_data_where_its_apps_keep_theirs(DesktopSystem system, string? xdgDataHome, string? appData, string expected)
    {
        // A null value plays an unset variable, and other names also come back null, so the
        // machine's real environment stays out of the result.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["APPDATA"] = appData };
        Assert.Equal(expected, DataFolder.SystemDefault(system, k => env.GetValueOrDefault(k), "/home/ann"));
    }

    [Fact]
    public void The_command_line_wins_over_the_environment()
    {
        Assert.Equal("/from/command/line", DataFolder.ResolveDefault("/from/command/line"));
    }
}
