/*
 * Opens the desktop window and runs the game in it until a time limit or an exit signal ends the
 * run. Open builds the host, starts decoding ahead and only then opens the window; the host it
 * returns goes to Run, and disposing it is left to the caller. Run loads the scene, hooks the
 * statistics and the autopilot into the host's ticks, and hands control to the host's loop.
 */
using Skyburst.Bot;
using Skyburst.Desktop;
using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Game.Authoring;

namespace Skyburst;

/// <summary>Runs the game in its desktop window.</summary>
internal static class WindowRunner
{
    public static string? DisplayProblem() => DesktopHost.DisplayProblem();

    /// <summary>Opens the window; the <paramref name="pictures"/> are decoded, and the font made, on other cores meanwhile, for the first frame.</summary>
    public static DesktopHost Open(SessionOptions o, string dataFolder, GameLog log, IEnumerable<string> pictures, string contentRoot)
    {
        var host = new DesktopHost(new DesktopOptions
        {
            CanvasSize = GameCanvas.Size,
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            Mute = o.Mute,
            DataFolder = dataFolder,
            IconPath = Path.Combine(contentRoot, "icon", "skyburst.png"),
        }, log);
        host.DecodeAhead(pictures, contentRoot);
        try
        {
            host.Open();
        }
        catch
        {
            // The caller never receives the host when opening fails, so it is released here before
            // the exception goes on.
            host.Dispose();
            throw;
        }
        return host;
    }

    public static int Run(DesktopHost host, Runtime runtime, SessionOptions o, Autopilot? autopilot, FrameStats stats, LastQuarter lastQuarter, ExitSignals signals)
    {
        var loop = new GameLoop(runtime, host.Renderer);
        runtime.Scene.Load();
        // Each tick closes the measured interval of the one before and begins the next, so End
        // always has a Begin to match; the autopilot acts after that.
        host.BeforeTick = rt =>
        {
            stats.End();
            lastQuarter.Observe(rt);
            stats.Begin();
            autopilot?.Drive(rt);
        };
        host.AfterWork = stats.RecordWork;
        // Begins the interval that the first tick's End closes.
        stats.Begin();
        var seconds = o.Seconds;
        // The limit is compared with the game's clock, not the wall clock; without one, this
        // condition waits for a signal alone.
        host.Run(runtime, loop, () => signals.Received || (seconds.HasValue && runtime.Clock.Time >= seconds.Value));
        if (o.ScreenshotPath != null) host.SaveScreenshot(o.ScreenshotPath);
        return 0;
    }
}
