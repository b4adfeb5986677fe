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

    /// <summary>The window's icon in a content folder.</summary>
    public static string IconPath(string contentRoot) => Path.Combine(contentRoot, "icon", "skyburst.png");

    /// <summary>
    /// Opens the window while <paramref name="content"/> is read and checked on another core. Null, with the window
    /// closed again, when the content is not usable (its loader has said why).
    /// </summary>
    public static DesktopHost? Open(SessionOptions o, string dataFolder, GameLog log, string contentRoot, ContentAhead content, out LoadedContent? loaded)
    {
        var host = new DesktopHost(new DesktopOptions
        {
            CanvasSize = GameCanvas.Size,
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            Mute = o.Mute,
            DataFolder = dataFolder,
            IconPath = IconPath(contentRoot),
        }, log);
        (LoadedContent? Content, DecodeAhead? Ahead) ready;
        try
        {
            host.Open();
            ready = content.Wait();
        }
        catch
        {
            content.Abandon();
            host.Dispose();
            throw;
        }
        loaded = ready.Content;
        if (ready.Ahead == null)
        {
            host.Dispose();
            return null;
        }
        host.UseDecodedAhead(ready.Ahead);
        return host;
    }

    public static int Run(DesktopHost host, Runtime runtime, SessionOptions o, Autopilot? autopilot, FrameStats stats, LastQuarter lastQuarter, ExitSignals signals)
    {
        var loop = new GameLoop(runtime, host.Renderer);
        runtime.Scene.Load();
        host.BeforeTick = rt =>
        {
            stats.End();
            lastQuarter.Observe(rt);
            stats.Begin();
            autopilot?.Drive(rt);
        };
        host.AfterWork = stats.RecordWork;
        stats.Begin();
        var seconds = o.Seconds;
        host.Run(runtime, loop, () => signals.Received || (seconds.HasValue && runtime.Clock.Time >= seconds.Value));
        if (o.ScreenshotPath != null) host.SaveScreenshot(o.ScreenshotPath);
        return 0;
    }
}

/// <summary>
/// The content read and checked on another core, and then its pictures decoded and the font made there too (for the
/// first frame), while the main thread opens the window.
/// </summary>
/// <remarks>
/// Opening the window keeps the main thread busy far longer than the content takes to read, so the start no longer
/// waits for the one and then the other.
/// </remarks>
internal sealed class ContentAhead
{
    private readonly Task<(LoadedContent? Content, DecodeAhead? Ahead)> _work;

    public ContentAhead(string contentRoot, Func<LoadedContent?> load, Func<LoadedContent, IEnumerable<string>> pictures)
    {
        _work = Task.Run(() =>
        {
            var loaded = load();
            return (loaded, loaded == null ? null : DesktopHost.StartDecodeAhead(pictures(loaded), contentRoot, WindowRunner.IconPath(contentRoot)));
        });
    }

    /// <summary>The content, null when it is not usable, and what was decoded ahead for it, which the caller now owns.</summary>
    public (LoadedContent? Content, DecodeAhead? Ahead) Wait() => _work.GetAwaiter().GetResult();

    /// <summary>No window will use it: what was decoded is freed once it is done.</summary>
    public void Abandon() => _work.ContinueWith(t => t.Result.Ahead?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
}
