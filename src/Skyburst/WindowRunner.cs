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

    /// <summary>The game's window, not open yet: its settings are read.</summary>
    public static DesktopHost Create(SessionOptions o, string dataFolder, GameLog log, string contentRoot) => new(new DesktopOptions
    {
        CanvasSize = GameCanvas.Size,
        Width = o.Width,
        Height = o.Height,
        Fullscreen = o.Fullscreen,
        Mute = o.Mute,
        DataFolder = dataFolder,
        IconPath = Path.Combine(contentRoot, "icon", "skyburst.png"),
    }, log);

    /// <summary>
    /// Opens the window while <paramref name="ahead"/> makes the rest of what the first frame needs on another core: the
    /// runtime with its first scene loaded, or null when the content is not usable (its loader has said why).
    /// </summary>
    public static Runtime? Open(DesktopHost host, StartAhead ahead)
    {
        (LoadedContent? Content, DecodeAhead? Decoded, Runtime? Runtime) ready;
        try
        {
            host.Open();
            ready = ahead.Wait();
        }
        catch
        {
            ahead.Abandon();
            throw;
        }
        if (ready.Decoded == null || ready.Runtime == null) return null;
        host.UseDecodedAhead(ready.Decoded);
        return ready.Runtime;
    }

    public static int Run(DesktopHost host, Runtime runtime, SessionOptions o, Autopilot? autopilot, FrameStats stats, LastQuarter lastQuarter, ExitSignals signals)
    {
        // The first scene was loaded while the window opened (StartAhead).
        var loop = new GameLoop(runtime, host.Renderer);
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
/// What the first frame needs besides the window, made on another core while the main thread opens the window: the
/// content read and checked, then, once the window is asked for, its pictures decoded and the font made (on more
/// cores), the sound device opened with the game's sounds decoded, and the runtime built with its first scene loaded.
/// </summary>
/// <remarks>
/// Opening the window keeps the main thread busy far longer than all of this takes, so the start no longer waits for
/// the one and then the other. Nothing here touches the window or its graphics: the scene is built headless, as in the
/// tests, and only drawn once the window is open.
/// </remarks>
internal sealed class StartAhead
{
    private readonly TaskCompletionSource<DesktopHost> _window = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<(LoadedContent? Content, DecodeAhead? Decoded, Runtime? Runtime)> _work;

    /// <param name="contentRoot">The content folder.</param>
    /// <param name="load">Reads and checks the content; null, having said why, when it is not usable.</param>
    /// <param name="pictures">The picture files of the content, to decode ahead.</param>
    /// <param name="build">The runtime of the run in this window (its first scene not loaded yet).</param>
    public StartAhead(string contentRoot, Func<LoadedContent?> load, Func<LoadedContent, IEnumerable<string>> pictures, Func<LoadedContent, DesktopHost, Runtime> build)
    {
        _work = OwnThread.Run("start ahead", () =>
        {
            var loaded = load();
            if (loaded == null) return (null, null, null);
            // Nothing is decoded for a window that will not open (no display): the answer comes sooner than the content.
            var host = _window.Task.GetAwaiter().GetResult();
            var decoded = host.StartDecodeAhead(pictures(loaded), contentRoot);
            Runtime runtime;
            try
            {
                if (host.OpenAudio() is RaylibAudioBackend sound) sound.Prepare(loaded.Assets.Clips);
                runtime = build(loaded, host);
                runtime.Scene.Load();
            }
            catch
            {
                decoded.Dispose();
                throw;
            }
            return ((LoadedContent?)loaded, (DecodeAhead?)decoded, (Runtime?)runtime);
        });
    }

    /// <summary>The window is to open: the pictures, the sound device and the runtime are made for it from here on.</summary>
    public void For(DesktopHost host) => _window.TrySetResult(host);

    /// <summary>
    /// The content (null when it is not usable), what was decoded ahead for it, which the caller now owns, and the runtime
    /// with its first scene loaded; rethrows what went wrong on the other core.
    /// </summary>
    public (LoadedContent? Content, DecodeAhead? Decoded, Runtime? Runtime) Wait() => _work.GetAwaiter().GetResult();

    /// <summary>No window will use it: the other core stops before the runtime, and what it decoded is freed.</summary>
    public void Abandon()
    {
        _window.TrySetCanceled();
        _work.ContinueWith(t => t.Result.Decoded?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
