/*
 * Turns the command-line arguments into one RunOptions and picks what runs with it: the icon
 * writer, the replay runner or the game launcher. Main declares the options, hangs a single action
 * on the root command, then parses; a parse error ends the program before that action starts. The
 * action checks the values one after another, and the first bad one prints a line to standard
 * error and returns the usage code. Checks that need the data folder or the level list are left to
 * GameLauncher. Whatever the chosen runner returns becomes the exit code of the process.
 */
using System.CommandLine;
using System.Globalization;

namespace Lobshot;

/// <summary>The command line: windowed by default, <c>--headless</c> for scripted runs.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    /// <summary>
    /// Returned for broken level data and also when a replay is refused: an unreadable recording,
    /// another game version or different level data.
    /// </summary>
    public const int ExitLevelData = 3;
    /// <summary>
    /// Taken from the window host, so the launcher, the replay runner and the backend report a
    /// missing window with the same number.
    /// </summary>
    public const int ExitNoDisplay = Lobshot.Runtime.Backend.WindowHost.NoWindowExitCode;
    /// <summary>
    /// Covers a data folder whose lock could not be taken, and a replay that stops early or ends
    /// differently from its recording.
    /// </summary>
    public const int ExitFailure = 1;

    /// <summary>
    /// Used for drawing the pixels and as both width and height when encoding, so the three agree.
    /// The help text of --write-icon states the size separately and has to be changed along with
    /// it.
    /// </summary>
    private const int PackagedIconSize = 256;

    /// <summary>The icon the window shows, as a picture file for desktop menus.</summary>
    private static int WriteIcon(string path)
    {
        try
        {
            var rgba = Lobshot.Game.UI.GameIcon.Rgba(PackagedIconSize);
            File.WriteAllBytes(path, Lobshot.Runtime.Rendering.PngEncoder.Encode(rgba, PackagedIconSize, PackagedIconSize));
            return ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Only I/O, access and bad-path errors become a one-line message; other exceptions
            // pass through.
            Console.Error.WriteLine($"lobshot: the icon could not be written to {path}: {ex.Message}");
            return ExitUsage;
        }
    }

    public static int Main(string[] args)
    {
        Lobshot.Runtime.Logging.StartTrace.Mark("Main");
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no native library is loaded)." };
        var frames = new Option<int>("--frames") { Description = $"Stop after N frames (headless default {RunOptions.DefaultHeadlessFrames})." };
        // Without --seed the seed is 1, not a random one, so plain runs share the same seed.
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, logs and analytics (overrides LOBSHOT_DATA_DIR)." };
        var assets = new Option<string?>("--assets") { Description = "Load the level data from this folder instead of the shipped one." };
        var screenshot = new Option<string?>("--screenshot") { Description = "After the last frame, write a PNG of the window to PATH." };
        var window = new Option<string?>("--window") { Description = "Window size WxH (default 540x960)." };
        var stats = new Option<bool>("--stats") { Description = "Add frame-time figures to the summary." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw frames back to back without the 60 fps cap (with --stats: the frame's own cost)." };
        // No default is given here, so an absent option reads as 0, which the range check below
        // lets through as "not set".
        var sceneScale = new Option<float>("--scene-scale") { Description = "Draw the 3D scene at this share of the window's resolution and stretch it (0.25 to 1; the interface stays sharp)." };
        var summary = new Option<bool>("--summary") { Description = "Print one JSON line describing the run at exit." };
        var script = new Option<string?>("--script") { Description = "Feed scripted input from FILE." };
        var untilRoundEnd = new Option<bool>("--until-round-end") { Description = "Stop when the round has ended (--frames stays the upper bound)." };
        var level = new Option<int>("--level") { Description = "Start at level N (1 up to the number of levels): stored as the saved level before the first frame." };
        var rounds = new Option<int>("--rounds") { Description = "Stop once N rounds have ended (--frames stays the upper bound)." };
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Clear the stored progress before starting." };
        // The style may be left out: a bare --autoplay is valid and carries no text.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let a built-in player play: expert (the default), casual, idle or chaos.",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "STYLE",
        };
        var watchdog = new Option<bool>("--watchdog") { Description = "Check the game's promises while it runs; the summary counts broken ones." };
        var dev = new Option<bool>("--dev") { Description = "Development keys: Shift 5x / Ctrl 0.1x speed, F2 frame rate, F3 debug view, Q/W/E boosters, M kills the boss." };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon as a 256-pixel PNG to PATH and exit (packaging).", Hidden = true };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded round back (from replays/ in the data folder), in the window or with --headless, and say whether it ends as recorded." };
        var analyticsUrl = new Option<string?>("--analytics-url") { Description = "Also send analytics events to this HTTP collector (overrides LOBSHOT_ANALYTICS_URL; the token only comes from LOBSHOT_ANALYTICS_TOKEN)." };

        var root = new RootCommand("Lobshot: drag up to throw, clear the street.\n\nIn the game:\n  " + string.Join("\n  ", Lobshot.Game.UI.KeyHelp.Lines))
        {
            headless, frames, seed, dataDir, assets, screenshot, window, stats, uncapped, sceneScale, summary, script, untilRoundEnd, rounds, level, resetProgress, autoplay, watchdog, analyticsUrl, dev, replay, writeIcon,
        };

        root.SetAction(result =>
        {
            // Comes before the other checks, so writing the icon neither validates the remaining
            // options nor loads level data.
            if (result.GetValue(writeIcon) is { } iconPath) return WriteIcon(iconPath);
            var (w, h) = (540, 960);
            var windowText = result.GetValue(window);
            // The out arguments overwrite the 540x960 defaults, so parsing is tried only when a
            // size was given; after a failure w and h are not used.
            if (windowText != null && !TryParseSize(windowText, out w, out h))
            {
                Console.Error.WriteLine($"lobshot: --window expects WxH such as 540x960, not '{windowText}'.");
                return ExitUsage;
            }
            var scale = result.GetValue(sceneScale);
            // Written as "not inside the range" rather than "below or above" so that NaN, for
            // which both comparisons are false, is refused too.
            if (scale != 0 && !(scale >= 0.25f && scale <= 1f))
            {
                Console.Error.WriteLine("lobshot: --scene-scale must lie between 0.25 and 1.");
                return ExitUsage;
            }
            var frameCount = result.GetValue(frames);
            // Zero is allowed and means no count was given; the headless runner then uses its
            // default number of frames.
            if (frameCount < 0)
            {
                Console.Error.WriteLine("lobshot: --frames must not be negative.");
                return ExitUsage;
            }
            // Only the lower bound can be checked here, as the number of levels is known once the
            // level data is loaded. Zero means no start level; --level 3 is later stored as 2,
            // because the saved level counts from 0.
            if (result.GetValue(level) < 0)
            {
                Console.Error.WriteLine("lobshot: --level expects a level number from 1.");
                return ExitUsage;
            }
            if (result.GetValue(rounds) < 0)
            {
                Console.Error.WriteLine("lobshot: --rounds must not be negative.");
                return ExitUsage;
            }
            var styleText = result.GetValue(autoplay);
            // Runs even without --autoplay, with null text, so TryParse has to accept null.
            // Whether autoplay is on is therefore read from the option's presence below, not from
            // its text.
            if (!Lobshot.Game.Dev.BuiltInPlayers.TryParse(styleText, out var style))
            {
                Console.Error.WriteLine($"lobshot: --autoplay expects expert, casual, idle or chaos, not '{styleText}'.");
                return ExitUsage;
            }
            var options = new RunOptions
            {
                Headless = result.GetValue(headless),
                Frames = frameCount,
                Seed = result.GetValue(seed),
                DataDir = result.GetValue(dataDir),
                AssetsDir = result.GetValue(assets),
                ScreenshotPath = result.GetValue(screenshot),
                WindowWidth = w,
                WindowHeight = h,
                WindowSizeGiven = windowText != null,
                Stats = result.GetValue(stats),
                Uncapped = result.GetValue(uncapped),
                SceneScale = scale,
                Summary = result.GetValue(summary),
                ScriptPath = result.GetValue(script),
                UntilRoundEnd = result.GetValue(untilRoundEnd),
                Rounds = result.GetValue(rounds),
                Level = result.GetValue(level),
                ResetProgress = result.GetValue(resetProgress),
                Autoplay = result.GetResult(autoplay) != null,
                AutoplayStyle = style,
                Watchdog = result.GetValue(watchdog),
                AnalyticsUrl = result.GetValue(analyticsUrl),
                Dev = result.GetValue(dev),
                ReplayPath = result.GetValue(replay),
            };
            // The recording supplies input, seed and saved values itself, so options that would
            // change these are refused instead of silently ignored.
            if (options.ReplayPath != null && (options.ScriptPath != null || options.Autoplay || options.ResetProgress || options.Level > 0))
            {
                Console.Error.WriteLine("lobshot: --replay plays the recorded input only; it cannot be combined with --script, --autoplay, --level or --reset-progress.");
                return ExitUsage;
            }
            // Branches off before GameLauncher, so a replay takes no lock on the player's data
            // folder and works in a temporary one.
            if (options.ReplayPath != null) return Replays.ReplayRunner.Run(options);
            Lobshot.Runtime.Logging.StartTrace.Mark("command line read");
            return GameLauncher.Run(options);
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"lobshot: {e.Message}");
            Console.Error.WriteLine("Try 'lobshot --help'.");
            return ExitUsage;
        }
        // Runs the action set above, or the built-in help or version output, and passes its exit
        // code on.
        return parsed.Invoke();
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        // Both out values need a value before the first return, since a text with the wrong number
        // of parts never reaches int.TryParse.
        w = h = 0;
        var parts = text.ToLowerInvariant().Split('x');
        // Accepts "540x960" and "540X960". "540" and "540x960x2" fail on the part count,
        // "-540x960" and "540 x 960" because NumberStyles.None allows digits only, and "100x960"
        // because each side must lie between 160 and 8192.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 160 and <= 8192 && h is >= 160 and <= 8192;
    }
}
