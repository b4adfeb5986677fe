/*
 * Turns the command line into a SessionOptions and hands it to GameSession.Run, whose result
 * becomes the exit code. Main keeps a fixed order: start-up profile, option definitions, parsing,
 * value checks, then the session, so a bad command line ends with one message and code 2 before
 * the content is read. Number works inside the parser and reports through its error list, while
 * Check and FileName run afterwards and return a message or null.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Skyburst;

/// <summary>The command line: parses the options, then runs the game in its window or headless.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Scans the raw arguments for the data folder itself, as nothing is parsed yet. If it
        // starts the profile, the session's own Start call returns at once.
        StartupProfile.StartEarly(args);
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file, screenshots, settings and the log", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed frame time of 1/60 s, as fast as possible" };
        var bot = new Option<bool>("--bot") { Description = "Let the autopilot play through the same controls a player uses" };
        var seconds = new Option<double?>("--seconds") { Description = "Game seconds to run, then exit 0", HelpName = "N", CustomParser = Number<double>("--seconds") };
        // Without a seed the value stays null and the tick count is used below; the session logs
        // the seed and reports it, so such a run can be repeated.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source, for a repeatable run (default: a new one each time)", HelpName = "N", CustomParser = Number<int>("--seed") };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to FILE at exit", HelpName = "FILE" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default: as last time, else 540)", HelpName = "PX", CustomParser = Number<int>("--width") };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default: as last time, else 900)", HelpName = "PX", CustomParser = Number<int>("--height") };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var mute = new Option<bool>("--mute") { Description = "Start with no sound device (the sound switch still works)" };
        var leaderboardUrl = new Option<string?>("--leaderboard-url") { Description = "Send finished runs to this leaderboard server and show its board (default: the settings' address, else none)", HelpName = "URL" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to FILE at exit (window only)", HelpName = "FILE" };

        var root = new RootCommand("Skyburst: a 2D arcade air-combat game.")
        {
            dataDir, headless, bot, seconds, seed, report, width, height, fullscreen, mute, screenshot, leaderboardUrl,
        };
        var parsed = root.Parse(args);
        // Handled here rather than by Invoke, so that a usage mistake exits with 2, apart from the
        // 1 the session returns when it cannot start.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine("skyburst: " + parsed.Errors[0].Message + " (see --help)");
            return 2;
        }
        // The first message found wins, as ?? skips the checks after it. An option not given is
        // null, fails its pattern and passes. The finite test is needed because NaN is not below 0
        // and the parser accepts it; 0 seconds is allowed.
        var badValue = Check(parsed.GetValue(seconds) is { } s && (s < 0 || !double.IsFinite(s)), "--seconds must be a non-negative number")
            ?? Check(parsed.GetValue(width) is { } w && (w < 100 || w > 16384), "--width must be from 100 to 16384")
            ?? Check(parsed.GetValue(height) is { } h && (h < 100 || h > 16384), "--height must be from 100 to 16384")
            ?? Check(parsed.GetValue(leaderboardUrl) is { } u && Desktop.Services.GlobalBoardClient.ParseServer(u, out _) == null, "--leaderboard-url must be an http or https address")
            ?? FileName("--report", parsed.GetResult(report) != null, parsed.GetValue(report))
            ?? FileName("--screenshot", parsed.GetResult(screenshot) != null, parsed.GetValue(screenshot))
            ?? Check(parsed.GetResult(dataDir) != null && string.IsNullOrWhiteSpace(parsed.GetValue(dataDir)), "--data-dir needs a folder name, not an empty text");
        if (badValue != null)
        {
            Console.Error.WriteLine("skyburst: " + badValue + " (see --help)");
            return 2;
        }
        // Set after parsing, yet still found: the parse result refers to this same root command,
        // and Invoke looks up its action only when called.
        root.SetAction(result => GameSession.Run(new SessionOptions
        {
            DataDir = result.GetValue(dataDir),
            Headless = result.GetValue(headless),
            Bot = result.GetValue(bot),
            Seconds = result.GetValue(seconds),
            Seed = result.GetValue(seed) ?? Environment.TickCount,
            ReportPath = result.GetValue(report),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            Mute = result.GetValue(mute),
            ScreenshotPath = result.GetValue(screenshot),
            LeaderboardUrl = result.GetValue(leaderboardUrl),
        }));
        return parsed.Invoke();
    }

    /// <summary>
    /// Null means no fault, which lets the calls be chained with ??.
    /// </summary>
    private static string? Check(bool bad, string message) => bad ? message : null;

    /// <summary>
    /// Why the value of a given option cannot name a file to write, if it cannot: checked before the run, because the
    /// file is written only at exit and a run may be long.
    /// </summary>
    private static string? FileName(string option, bool given, string? path)
    {
        if (!given) return null;
        if (string.IsNullOrWhiteSpace(path)) return option + " needs a file name, not an empty text";
        // A trailing separator is refused even if no such folder exists. A missing parent folder
        // passes, as the report writer creates it.
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(path)) return option + " needs a file name, not the folder " + path;
        return null;
    }

    /// <summary>Parses an option's one value as a number, with an error that says which option and what was given.</summary>
    private static Func<ArgumentResult, T?> Number<T>(string option) where T : struct, System.Numerics.INumber<T> => result =>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var whole = typeof(T) == typeof(int);
        // The invariant culture makes 1.5 mean the same on every system. A double also takes 1e3
        // as 1000; an int takes a sign but refuses 1.5, and 3000000000 fails as out of range.
        var style = whole ? NumberStyles.Integer : NumberStyles.Float;
        if (T.TryParse(text, style, CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError(option + " needs " + (whole ? "a whole number" : "a number") + ", not '" + text + "'");
        // This null is not mistaken for an absent option, because Main stops at the added error
        // before reading any value.
        return null;
    };
}
