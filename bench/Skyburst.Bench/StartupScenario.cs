using System.Diagnostics;
using Raylib_cs;
using Skyburst.Desktop;

namespace Skyburst.Bench;

/// <summary>
/// The program's start, from launching the process to its first frame in the window, against a bare Raylib-cs program
/// that opens a window of the same size and shows one frame: the medians of <see cref="Runs"/> starts each, and their
/// ratio.
/// </summary>
/// <remarks>
/// Ours is the Release build of the program, <c>src/Skyburst/bin/Release/net10.0/Skyburst.dll</c> (building the bench
/// in Release builds it), run as <c>dotnet Skyburst.dll</c> in a window with the sound off, over a data folder that an
/// untimed first start has already filled (a returning player's start: settings, save and startup profile). Its first frame is the moment the log line
/// <see cref="DesktopHost.FirstFrameMessage"/> reaches us on its standard error; the bare program, this bench run as
/// <c>dotnet Skyburst.Bench.dll</c>, writes the same line once its frame is presented. The two take turns, after one
/// untimed start each.
/// </remarks>
internal static class StartupScenario
{
    public const string BareMode = "startup-bare";

    private const int Runs = 11;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Figures.Skip("startup", "no display (DISPLAY is not set): run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        var program = GameDll();
        if (program == null)
        {
            Figures.Skip("startup", "the program is not built in Release: dotnet build -c Release src/Skyburst");
            return;
        }
        var dataFolder = Directory.CreateTempSubdirectory("skyburst-startup-").FullName;
        try
        {
            var game = WindowChild.Dotnet(program, "--data-dir", dataFolder, "--mute", "--seed", "1",
                "--width", DesktopOptions.DefaultWidth.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--height", DesktopOptions.DefaultHeight.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seconds", "0.25");
            var bare = WindowChild.StartInfo(BareMode);
            if (TimeToFirstFrame(game, "the program") is null || TimeToFirstFrame(bare, "the bare program") is null) return;
            var ours = new double[Runs];
            var theirs = new double[Runs];
            for (var i = 0; i < Runs; i++)
            {
                if (TimeToFirstFrame(game, "the program") is not { } g || TimeToFirstFrame(bare, "the bare program") is not { } b) return;
                ours[i] = g;
                theirs[i] = b;
            }
            var o = Median(ours);
            var t = Median(theirs);
            Figures.Print("startup.ms.game", o, 1);
            Figures.Print("startup.ms.bare", t, 1);
            Figures.Print("startup.ratio", o / t);
        }
        finally
        {
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The bare program: a window of the game's size, one cleared frame, the line, and out.</summary>
    public static int BareSide()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(70, 140, 210, 255));
        Raylib.EndDrawing();
        Console.Error.WriteLine(DesktopHost.FirstFrameMessage);
        Console.Error.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Milliseconds from starting the process to its first-frame line; null, with a note, when it never came or the process failed.</summary>
    private static double? TimeToFirstFrame(ProcessStartInfo info, string what)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var errors = new List<string>();
        long shownAt = 0;
        using var shown = new ManualResetEventSlim();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (!shown.IsSet && e.Data.EndsWith(DesktopHost.FirstFrameMessage, StringComparison.Ordinal))
            {
                shownAt = Stopwatch.GetTimestamp();
                shown.Set();
                return;
            }
            lock (errors) errors.Add(e.Data);
        };
        var startedAt = Stopwatch.GetTimestamp();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var seen = shown.Wait(Timeout);
        if (!p.WaitForExit(Timeout)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (seen && p.ExitCode == 0) return Stopwatch.GetElapsedTime(startedAt, shownAt).TotalMilliseconds;
        var why = seen ? "exited with " + p.ExitCode : "showed no first frame within " + Timeout.TotalSeconds + " s";
        lock (errors) Figures.Skip("startup", what + " " + why + (errors.Count > 0 ? ": " + string.Join(" | ", errors.TakeLast(5)) : ""));
        return null;
    }

    /// <summary>The Release build of the program, in its own output folder of the repository this bench runs from.</summary>
    private static string? GameDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Skyburst.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Skyburst", "bin", "Release", "net10.0", "Skyburst.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
