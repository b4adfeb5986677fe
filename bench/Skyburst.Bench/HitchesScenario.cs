using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skyburst.Desktop;

namespace Skyburst.Bench;

/// <summary>
/// Frames a player would feel: a windowed bot run of two game minutes (deaths, game overs with their share picture,
/// reloads, the shop), and its frames whose own work took longer than two frame budgets, after the first second.
/// </summary>
/// <remarks>
/// The program's report (<c>--report</c>) lists every frame that worked over 20 ms with its game time; this counts
/// those over 2 × 16.7 ms, each of which costs at least one frame shown late. Its p99.9 and longest frame are printed
/// beside it. The program is the one <see cref="GameProgram"/> starts.
/// </remarks>
internal static class HitchesScenario
{
    private const double Seconds = 120;
    private const double BudgetMs = 1000.0 / 60.0;
    private const double SettleSeconds = 1;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Figures.Skip("hitches", "no display (DISPLAY is not set): run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("skyburst-hitches-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            var info = GameProgram.Start(out var problem, "--bot", "--mute", "--seed", "3",
                "--seconds", Seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder, "data"), "--report", report);
            if (info == null)
            {
                Figures.Skip("hitches", problem);
                return;
            }
            info.RedirectStandardError = true;
            info.RedirectStandardOutput = true;
            using var p = Process.Start(info)!;
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report))
            {
                Figures.Skip("hitches", "the program exited with " + p.ExitCode + ": " + string.Join(" | ", errors.Split('\n').TakeLast(5)));
                return;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
            var root = doc.RootElement;
            long over = 0;
            foreach (var h in root.GetProperty("hitches").GetProperty("at").EnumerateArray())
            {
                var at = h.GetProperty("gameSeconds").GetDouble();
                var ms = h.GetProperty("ms").GetDouble();
                if (at < SettleSeconds || ms <= 2 * BudgetMs) continue;
                over++;
                Figures.Note("hitches: " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms at " + at.ToString("0.00", CultureInfo.InvariantCulture) + " s");
            }
            var work = root.GetProperty("workMs");
            Figures.Print("hitches.work.p50.ms", work.GetProperty("p50").GetDouble());
            Figures.Print("hitches.work.p99.ms", work.GetProperty("p99").GetDouble());
            Figures.Print("hitches.work.p999.ms", work.GetProperty("p999").GetDouble());
            Figures.Print("hitches.work.max.ms", work.GetProperty("max").GetDouble());
            Figures.Print("hitches.over20ms", root.GetProperty("hitches").GetProperty("count").GetInt64());
            Figures.Print("hitches.runs", root.GetProperty("runs").GetArrayLength());
            Figures.Print("hitches", over);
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
}
