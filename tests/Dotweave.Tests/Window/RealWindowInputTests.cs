using System.Globalization;
using System.Text.RegularExpressions;
using Dotweave.Tests.EndToEnd;

namespace Dotweave.Tests.Window;

/// <summary>
/// The real window driven by a real mouse (xdotool on a virtual screen of the test's own): a tap
/// closes the daily gift, a tap on PLAY opens the board, a drag from a start dot draws its path, and
/// the screen shows it.
/// </summary>
// Windows of other processes on the shared display would cover the test window, whose hidden pixels GL leaves undefined.
[Collection(WindowCollection.Name)]
public sealed class RealWindowInputTests
{
    private const int Width = 540, Height = 960;

    [WindowFact(WindowTools.Xdotool | WindowTools.Xprop)]
    public void Tap_and_drag_in_the_real_window_reach_the_game()
    {
        using var dir = new TempDir();
        var map = ScreenMap.Read(Width, Height, levelsToRead: 1);
        using var screen = VirtualScreen.Start();
        using var game = screen.Run("dotnet", new[] { GameProcess.Program, "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}" });
        try
        {
            var window = WindowDriver.Find(screen, "Dotweave", game, dir.File("shots"));
            // The icon for the title bar, the task bar and the switcher, painted while the window opened.
            var (_, icon) = screen.Tool("xprop", "-id", window.Window.ToString(CultureInfo.InvariantCulture), "_NET_WM_ICON");
            Assert.Equal(new[] { 16, 32, 48, 64, 128 }, Regex.Matches(icon, @"Icon \((\d+) x \1\)").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
            var log = new GameLog(dir.File("data"), game);
            log.WaitFor("Scene Game shown", bound: RealTime.GameSceneShown);
            // A first run greets the player with the daily gift: close it, then PLAY.
            if (map.DailyPopupAtStart)
            {
                log.WaitFor("Popup DailyPopup open");
                window.Click(map.Button("daily/CloseBt"), "the daily popup's close button");
                log.WaitFor("Popup DailyPopup closed");
            }
            window.Click(map.Button("home/PlayBt"), "Play");
            log.WaitFor("Panel PlayPanel open");

            // From the bottom-left start dot of level 1 up two nodes.
            var level = map.Levels[0];
            var start = level.map!.GetMapDot(new Int2(0, 0))!;
            Assert.Equal(DotMode.Start, start.dotMode);
            var colour = map.PathColors[(0, start.colorIndexs[0])];
            var nodes = new[] { new Int2(0, 0), new Int2(0, 1), new Int2(0, 2) }.Select(id => map.Node(level, id)).ToArray();
            window.Drag(nodes, (s, i) => Pixels.Near(s, nodes[i], colour, 45), "the drag up from the start dot");
            log.WaitFor($"Path {start.colorIndexs[0]} let go");

            // The path between the first and second nodes is the start dot's colour; before the drag that spot is empty board.
            var shot = window.Screenshot();
            var between = Vec2.Lerp(nodes[0], nodes[1], 0.5f);
            Assert.True(Pixels.Near(shot, between, colour, 40), $"no path drawn between the nodes: {Pixels.Mean(shot, between)}, start dot {colour}");

            window.Close();
            RealTime.UntilExit(game, RealTime.ProcessEnds, "the game after the close button");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
