/*
 * Turns the command line into a running game and an exit code. BuildCommand declares the options
 * together with their parsers and validators, and Main has the library parse the arguments and
 * invoke the result. Malformed values are reported by the library and the action does not run.
 * Otherwise the action makes the checks that remain, fills a GameOptions and a WindowOptions, and
 * hands both to WindowGame.Run, whose result becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Dotweave.Engine.Raylib;

namespace Dotweave;

public static class Program
{
    /// <summary>The icon sizes a desktop picks from for a window's title bar, task bar and switcher.</summary>
    private static readonly int[] AppIconSizes = { 16, 32, 48, 64, 128 };

    public static int Main(string[] args) => BuildCommand().Parse(args).Invoke();

    /// <summary>The command line: every option the game takes, parsed and checked by the library.</summary>
    public static RootCommand BuildCommand()
    {
        // Without a default value, an omitted option reads as null, which leaves the choice of
        // folder to DataFolder.ResolveDefault.
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the saved game, preferences, logs and pictures (default: $DOTWEAVE_DATA_DIR, else $XDG_DATA_HOME/dotweave, else ~/.local/share/dotweave)",
            HelpName = "DIR",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write the window as a PNG to this file after --after seconds, then quit",
            HelpName = "PATH",
        };
        // Nullable so that an omitted option differs from an explicit 0; the action picks the
        // fallback according to whether a screenshot was asked for.
        var after = new Option<float?>("--after")
        {
            Description = "Seconds of play before the screenshot (default 3); without --screenshot, quit after them",
            HelpName = "SECONDS",
            CustomParser = ParseSeconds,
        };
        var levels = new Option<string?>("--levels")
        {
            Description = "Play the levels of this JSON file instead of the shipped ones",
            HelpName = "FILE",
        };
        // Each --setting takes a single value, so several overrides need the option repeated:
        // --setting a=1 --setting b=2.
        var settings = new Option<string[]>("--setting")
        {
            Description = "Override a setting of settings.json for this run (repeatable)",
            HelpName = "KEY=VALUE",
            AllowMultipleArgumentsPerToken = false,
        };
        // Every pair is tested during parsing, which is why the action can split them again
        // without looking at the result.
        settings.Validators.Add(r =>
        {
            foreach (var s in r.GetValueOrDefault<string[]>() ?? Array.Empty<string>())
                if (!TrySplitSetting(s, out _, out _)) r.AddError($"--setting wants KEY=VALUE, not '{s}'");
        });
        var size = new Option<Int2?>("--size")
        {
            Description = "Window size in pixels (default 540x960)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var vsync = new Option<string?>("--vsync")
        {
            Description = "Wait for the display's refresh (on) or not (off, the default)",
            HelpName = "on|off",
        };
        // The action compares --vsync with "on" and --msaa with "off", so omitting them gives no
        // vsync but smoothed edges. Any further accepted word would have to fit those comparisons.
        vsync.AcceptOnlyFromAmong("on", "off");
        var msaa = new Option<string?>("--msaa")
        {
            Description = "Smooth edges with 4x multisampling (on, the default) or not (off)",
            HelpName = "on|off",
        };
        msaa.AcceptOnlyFromAmong("on", "off");
        var fps = new Option<bool>("--fps") { Description = "Show the frame rate and log it every five seconds" };
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line on the console, not only warnings and errors (the log file keeps them all anyway)" };
        var maxFps = new Option<int?>("--max-fps")
        {
            Description = "Frames per second to aim at, whatever the game asks (0: as fast as possible)",
            HelpName = "N",
        };
        maxFps.Validators.Add(r =>
        {
            // The raw token is tested, and both 0 and 1000 pass. With no token there is nothing to
            // test, and the library's own check for a missing value applies.
            if (r.Tokens.Count > 0 && (!int.TryParse(r.Tokens[0].Value, out var n) || n < 0 || n > 1000))
                r.AddError("--max-fps wants a number from 0 to 1000");
        });

        var root = new RootCommand("Dotweave: drag coloured paths through every node of the board.")
        {
            dataDir, screenshot, after, levels, settings, size, vsync, msaa, fps, maxFps, verbose,
        };
        root.SetAction(parse =>
        {
            // A key given twice keeps its last value: a=1 followed by a=2 leaves 2.
            var overrides = new Dictionary<string, string>();
            foreach (var s in parse.GetValue(settings) ?? Array.Empty<string>())
            {
                TrySplitSetting(s, out var key, out var value);
                overrides[key] = value;
            }
            var givenDataDir = parse.GetValue(dataDir);
            // Null means the option was omitted and is fine; a blank name was actually passed and
            // is refused instead of falling back to the default folder.
            if (givenDataDir != null && string.IsNullOrWhiteSpace(givenDataDir))
                return Refuse("--data-dir wants a folder, not an empty name.");
            var shot = parse.GetValue(screenshot);
            if (shot != null)
            {
                if (string.IsNullOrWhiteSpace(shot)) return Refuse("--screenshot wants a file name, not an empty one.");
                // A string is the reason the path cannot be used, null means no objection. Asking
                // now reports a bad path before the game starts rather than after the seconds of
                // play.
                if (DataFiles.WhyNotReplaceable(shot) is string why) return Refuse($"--screenshot {shot}: {why}; it writes a new file or replaces a file, nothing else.");
            }
            var options = new GameOptions
            {
                DataDir = DataFolder.ResolveDefault(givenDataDir),
                LevelsFile = parse.GetValue(levels),
                SettingOverrides = overrides,
                Verbose = parse.GetValue(verbose),
            };
            var wsize = parse.GetValue(size) ?? new Int2(540, 960);
            // The After value falls through three cases: a given number is used as it is, a
            // screenshot without one waits 3 seconds, and with neither it stays null. The icons
            // are passed as a function, so nothing is painted while the options are being built.
            var window = new WindowOptions
            {
                Width = wsize.x,
                Height = wsize.y,
                VSync = parse.GetValue(vsync) == "on",
                Antialias = parse.GetValue(msaa) != "off",
                ShowFps = parse.GetValue(fps),
                FrameRateOverride = parse.GetValue(maxFps),
                ScreenshotPath = shot,
                After = parse.GetValue(after) ?? (shot != null ? 3f : null),
                PaintIcons = () => AppIconSizes.Select(AppIcon.Paint).ToArray(),
                PaintAhead = LoadingScene.PaintAhead,
            };
            // The size is read again because wsize no longer shows where it came from: typing
            // --size 540x960 counts as asked, although it equals the default.
            return WindowGame.Run(options, window, sizeAsked: parse.GetValue(size) != null);
        });
        return root;
    }

    /// <summary>Says on stderr why the game will not start with what it was given, and gives the exit code for it.</summary>
    private static int Refuse(string message)
    {
        Console.Error.WriteLine(message);
        return WindowGame.CannotStartExitCode;
    }

    /// <summary>
    /// Parses with the invariant culture, so 1.5 means the same under every locale. NaN fails the
    /// comparison with zero, and a number too large for a float becomes infinity and fails the
    /// finite test. The null returned after an error is not used, as the error keeps the action
    /// from running.
    /// </summary>
    private static float? ParseSeconds(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (float.TryParse(token, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
            && s >= 0 && float.IsFinite(s))
            return s;
        result.AddError($"--after wants a number of seconds, zero or more, not '{token}'");
        return null;
    }

    /// <summary>
    /// Accepts exactly two whole numbers around one x of either case, both limits included. 540x960
    /// passes; 540x960x2 splits into three parts and is refused.
    /// </summary>
    private static Int2? ParseSize(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var parts = token.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h)
            && w >= WindowOptions.MinimumSize && h >= WindowOptions.MinimumSize && w <= 16384 && h <= 16384)
            return new Int2(w, h);
        result.AddError($"--size wants WIDTHxHEIGHT in pixels, each {WindowOptions.MinimumSize} to 16384, not '{token}'");
        return null;
    }

    /// <summary>Splits KEY=VALUE at the first '='; the key must not be empty.</summary>
    public static bool TrySplitSetting(string s, out string key, out string value)
    {
        // Only the key is trimmed. "a=b=c" gives key a and value b=c, and "a=" gives an empty
        // value, which is allowed. "=b", " =b" and text without an equals sign all leave the key
        // empty and return false.
        int eq = s.IndexOf('=');
        key = eq > 0 ? s[..eq].Trim() : "";
        value = eq > 0 ? s[(eq + 1)..] : "";
        return key.Length > 0;
    }
}
