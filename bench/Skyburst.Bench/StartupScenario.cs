using System.Diagnostics;
using Raylib_cs;
using Skyburst.Desktop;

namespace Skyburst.Bench;

/// <summary>
/// The program's start, from launching the process to its first frame in the window, against a bare Raylib-cs program
/// that opens a window of the same size and shows one frame: the medians of <see cref="Runs"/> starts each, and their
/// ratios. The headline is a player's first start, on an empty data folder (no settings, no save, no start-up
/// profile); a returning player's start, on a folder an earlier start filled, is measured beside it.
/// </summary>
/// <remarks>
/// Ours is the program <see cref="GameProgram"/> starts (the Release build run as <c>dotnet Skyburst.dll</c>, or a
/// player build), in a window with the sound off. Its first frame is the moment the log line
/// <see cref="DesktopHost.FirstFrameMessage"/> reaches us on its standard error; the bare program writes the same line
/// once its frame is presented. The bare program is built the way ours is: this bench run as
/// <c>dotnet Skyburst.Bench.dll</c> beside the Release build, bench/BareWindow published ahead of time beside a
/// player build. The sides take turns, after one untimed start each.
/// </remarks>
internal static class StartupScenario
{
    public const string BareMode = "startup-bare";

    private const int Runs = 21;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Figures.Skip("startup", "no display (DISPLAY is not set): run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        var bare = Bare();
        if (bare == null) return;
        var folder = Directory.CreateTempSubdirectory("skyburst-startup-").FullName;
        try
        {
            var returning = Path.Combine(folder, "returning");
            var fresh = 0;
            ProcessStartInfo? Game(string dataFolder)
            {
                var info = GameProgram.Start(out var problem, "--data-dir", dataFolder, "--mute", "--seed", "1",
                    "--width", DesktopOptions.DefaultWidth.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--height", DesktopOptions.DefaultHeight.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--seconds", "0.25");
                if (info == null) Figures.Skip("startup", problem);
                return info;
            }
            string Empty() => Path.Combine(folder, "first-" + fresh++);
            if (Game(returning) is not { } untimed) return;
            if (TimeToFirstFrame(untimed, "the program") is null || TimeToFirstFrame(bare, "the bare program") is null) return;
            var first = new double[Runs];
            var again = new double[Runs];
            var theirs = new double[Runs];
            for (var i = 0; i < Runs; i++)
            {
                if (TimeToFirstFrame(Game(Empty())!, "the program") is not { } f
                    || TimeToFirstFrame(bare, "the bare program") is not { } b
                    || TimeToFirstFrame(Game(returning)!, "the program") is not { } r) return;
                first[i] = f;
                theirs[i] = b;
                again[i] = r;
            }
            var t = Median(theirs);
            Figures.Print("startup.ms.first", Median(first), 1);
            Figures.Print("startup.ms.returning", Median(again), 1);
            Figures.Print("startup.ms.bare", t, 1);
            Figures.Print("startup.returning.ratio", Median(again) / t);
            Figures.Print("startup.ratio", Median(first) / t);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The bare program, built the way the program measured is; null, with a note, when it cannot be had.</summary>
    private static ProcessStartInfo? Bare()
    {
        if (!GameProgram.IsPlayerBuild) return WindowChild.StartInfo(BareMode);
        var root = GameProgram.RepositoryRoot();
        if (root == null)
        {
            Figures.Skip("startup", "cannot find the repository to publish bench/BareWindow in");
            return null;
        }
        var output = Path.Combine(root, "artifacts", "bare-window");
        var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["publish", Path.Combine(root, "bench", "BareWindow"), "-c", "Release", "-r", "linux-x64", "-p:PlayerBuild=true",
                     "-p:SelfContained=true", "-p:PublishAot=true", "-p:StripSymbols=true", "-o", output, "-nologo", "-v:q"])
        {
            publish.ArgumentList.Add(a);
        }
        using (var p = Process.Start(publish)!)
        {
            var said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Figures.Skip("startup", "bench/BareWindow did not publish: " + said.Trim());
                return null;
            }
        }
        return new ProcessStartInfo(Path.Combine(output, "BareWindow")) { UseShellExecute = false };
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

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
