using System.Diagnostics;
using Raylib_cs;
using Skyburst.Engine;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Platform;

namespace Skyburst.Desktop;

/// <summary>
/// The game's window: opens it, runs the frame loop in it (input, tick, present), and owns what lives as long as the
/// window does — the renderer, the audio device, the desktop's platform services and the settings file.
/// </summary>
/// <remarks>
/// Use, on one thread:
/// <code>
/// if (DesktopHost.DisplayProblem() is { } problem) { Console.Error.WriteLine(problem); return 1; }
/// using var host = new DesktopHost(options, log);
/// host.Open();
/// var runtime = new Runtime(new RuntimeOptions { AudioBackend = host.Audio, Services = ServiceTable.Of(host.Services), ... });
/// host.Run(runtime, new GameLoop(runtime, host.Renderer), () => runtime.Clock.Time >= seconds);
/// </code>
/// The game pauses itself (P, Escape, the gamepad's Start) and shows its pause card; losing the window focus pauses
/// too and lets go of every held key. F11 toggles a borderless fullscreen window. The windowed size is written to the
/// settings file when it settles after a change and when <see cref="Run"/> ends. Setting <c>SKYBURST_SCREENSHOT=FRAME:PATH</c> writes the
/// canvas of that frame (counted from 1) to a PNG file, as <see cref="ScreenshotOnFrame"/> does.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    public const string NoDisplayMessage = "no display: use --headless";
    public const string ScreenshotEnvironmentVariable = "SKYBURST_SCREENSHOT";

    /// <summary>Logged once, when the first frame of <see cref="Run"/> has reached the window (the startup benchmark waits for it).</summary>
    public const string FirstFrameMessage = "first frame shown";

    // A drag-resize sends a size every frame; the file is written once the size has held this long.
    private const double SettingsWriteDelay = 0.5;

    // Right after fullscreen ends the window may report the monitor's size for a few frames; those are not a choice.
    private const int FramesToSettleAfterFullscreen = 30;

    private readonly GameLog _log;
    private readonly BorderlessFullscreen _fullscreen = new();
    private readonly List<(int Frame, string Path)> _screenshots = new();
    private readonly DesktopInput _input;
    private RaylibRenderer? _renderer;
    private Runtime? _runtime;
    private readonly object _audioGate = new();
    private IAudioBackend? _audio;
    private readonly PlatformServices _services;
    private GameLoop? _loop;
    private bool _open;
    private bool _hadFocus;
    private double _sizeChangedAt = -1;
    private int _settleFrames;
    private bool _handCursor;

    public DesktopHost(DesktopOptions options, GameLog log)
    {
        Options = options;
        _log = log;
        Settings = DesktopSettings.Load(options.DataFolder, log);
        KeyMap = KeyMap.FromNames(Settings.Keys, log);
        _input = new DesktopInput(KeyMap);
        ReadScreenshotRequest(Environment.GetEnvironmentVariable(ScreenshotEnvironmentVariable));
        _services = new PlatformServices
        {
            UrlOpener = new DesktopUrlOpener(_log),
            Clipboard = new DesktopClipboard(),
            ScreenCapture = new ScreenCapture(() => _renderer),
        };
    }

    public DesktopOptions Options { get; }
    public DesktopSettings Settings { get; }
    public KeyMap KeyMap { get; }

    public RaylibRenderer Renderer => _renderer ?? throw NotOpen();
    public IAudioBackend Audio => _audio ?? throw NotOpen();

    /// <summary>
    /// The desktop's links opener, clipboard and screen capture, there before the window opens (they act once it has);
    /// the program adds the other services.
    /// </summary>
    public PlatformServices Services => _services;

    /// <summary>
    /// Opens the audio device, or silence when muted or when there is none (<see cref="RaylibAudioBackend.Create"/>);
    /// once. Needs no window: call it on any thread, before or while <see cref="Open"/> runs, which opens it otherwise.
    /// </summary>
    /// <remarks>A sound server can take several milliseconds to answer, which the window's opening need not wait for.</remarks>
    public IAudioBackend OpenAudio()
    {
        lock (_audioGate) return _audio ??= RaylibAudioBackend.Create(Options.Mute, _log);
    }

    public bool IsOpen => _open;

    /// <summary>Frames presented since <see cref="Run"/> began, counting from 1 at the end of the first.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Called each frame after the player's input was read and before the frame runs (the autopilot writes its controls here).</summary>
    public Action<Runtime>? BeforeTick { get; set; }

    /// <summary>Called once a frame is shown, before it waits for the frame rate, with the frame's work in milliseconds.</summary>
    public Action<double>? AfterWork { get; set; }

    /// <summary>One frame at 60 frames a second.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Whether a window can be opened here: see <see cref="DisplayProblem()"/>.</summary>
    public static bool HasDisplay() => DisplayProblem() == null;

    /// <summary>
    /// Null when a window can be opened here, else the one line that tells the player why not. On Linux and the BSDs
    /// the window needs an X display (under Wayland, XWayland's) whose server takes a connection.
    /// </summary>
    /// <remarks>Without one, opening the window crashes the process outright; check before <see cref="Open"/>.</remarks>
    public static string? DisplayProblem() => DisplayProblem(Environment.GetEnvironmentVariable, XServer.TryOpen);

    /// <summary><see cref="DisplayProblem()"/> with the environment and the X server's answer given.</summary>
    public static string? DisplayProblem(Func<string, string?> env, Func<string, XConnection> connect)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? NoDisplayMessage
                : "cannot open a window on Wayland without an X display (DISPLAY, as XWayland gives): use --headless";
        }
        return connect(display) switch
        {
            XConnection.Opened => null,
            XConnection.NoLibrary => "cannot open display " + LogText.Escaped(display) + ": libX11 (" + XServer.Library + ") is not installed: use --headless",
            _ => "cannot open display " + LogText.Escaped(display) + ": use --headless",
        };
    }

    /// <summary>
    /// Starts decoding these picture files, the window's icon (<see cref="DesktopOptions.IconPath"/>), and the font of
    /// <paramref name="contentRoot"/>, on other cores, for the first frame (<see cref="Desktop.DecodeAhead"/>). Touches no
    /// graphics state: call it on any thread, before or while <see cref="Open"/> runs, and hand what it gives to
    /// <see cref="UseDecodedAhead"/> once the window is open.
    /// </summary>
    public DecodeAhead StartDecodeAhead(IEnumerable<string> paths, string? contentRoot)
    {
        // The decoding is raylib's, and may come before the window.
        QuietLibrary();
        var icon = Options.IconPath == null || OperatingSystem.IsMacOS() ? [] : (string[])[Options.IconPath];
        return Desktop.DecodeAhead.Start(paths.Concat(icon), GameFont.PathIn(contentRoot));
    }

    /// <summary>raylib's informational lines are noise in the player's terminal; its warnings still come through.</summary>
    private static void QuietLibrary() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// The pictures and font decoded ahead (<see cref="StartDecodeAhead"/>), for the first frame; on the window's thread,
    /// once <see cref="Open"/> has run. The window owns them from here.
    /// </summary>
    public void UseDecodedAhead(DecodeAhead ahead) => Renderer.UseDecodedAhead(ahead);

    /// <summary>
    /// What the window system is told once the first frame is shown, each a wait for it that the first picture need not
    /// do: the icon, the smallest size a player can drag the window to, and that the display check's own connection may
    /// go, the window having its own.
    /// </summary>
    private void AfterFirstFrame()
    {
        SetIcon();
        Raylib.SetWindowMinSize(DesktopSettings.MinWindowSize, DesktopSettings.MinWindowSize);
        XServer.Release();
    }

    /// <summary>The taskbar's and the window list's picture of the game, handed to the window once the first frame is shown.</summary>
    /// <remarks>
    /// On macOS a window has no icon of its own: the application bundle's is shown. The window system's part of setting
    /// it, and even converting the pixels, is time the first picture need not wait for: the icon is there a sixtieth of
    /// a second later.
    /// </remarks>
    private unsafe void SetIcon()
    {
        if (Options.IconPath == null || OperatingSystem.IsMacOS()) return;
        if (!File.Exists(Options.IconPath))
        {
            _log.Warn("window icon " + Options.IconPath + " is missing");
            return;
        }
        // Decoded ahead with the pictures when they were: only the picture itself, not its smaller copies, is wanted.
        var image = _renderer != null && _renderer.TryTakeDecodedAhead(Options.IconPath, out var early) ? early with { Mipmaps = 1 } : Raylib.LoadImage(Options.IconPath);
        if (!Raylib.IsImageValid(image))
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            _log.Warn("window icon " + Options.IconPath + " is not a readable PNG");
            return;
        }
        // The window library copies the pixels, and wants them as 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Opens the resizable window, the audio device (or silence) and the renderer.</summary>
    public void Open()
    {
        if (_open) return;
        if (DisplayProblem() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        var width = Math.Clamp(Options.Width ?? Settings.WindowWidth, DesktopSettings.MinWindowSize, DesktopSettings.MaxWindowSize);
        var height = Math.Clamp(Options.Height ?? Settings.WindowHeight, DesktopSettings.MinWindowSize, DesktopSettings.MaxWindowSize);
        // A display with one monitor told the display check its size: the window opens fitted, with no asking after.
        var fitted = false;
        if (XServer.OnlyMonitor is { } monitor)
        {
            width = Math.Min(width, monitor.Width);
            height = Math.Min(height, monitor.Height);
            fitted = true;
        }

        QuietLibrary();
        // No multisampling: the game draws textured, upright or turning quads whose edges bilinear filtering already
        // softens, and the flag would cost frames (a third of them under software GL) for edges that barely show.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        try
        {
            Raylib.InitWindow(width, height, Options.Title);
        }
        catch
        {
            XServer.Release();
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            XServer.Release();
            throw new InvalidOperationException("the window could not be opened");
        }
        _open = true;
        // The frame rate is kept by Run itself, which measures each frame's work before it waits.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!fitted) FitToMonitor(ref width, ref height);
        Settings.WindowWidth = width;
        Settings.WindowHeight = height;

        _renderer = new RaylibRenderer(_log, Options.CanvasSize);
        OpenAudio();
        if (Options.Fullscreen) _fullscreen.Enter();
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, or <paramref name="stop"/> says so (checked before
    /// each frame). Each frame: this frame's input into <c>runtime.Input</c>, the host's own keys, one
    /// <see cref="GameLoop.Tick"/> with the time since the previous frame began, due screenshots, the picture to the
    /// window; then <see cref="AfterWork"/> hears how long that took, and the frame waits out the rest of its
    /// <see cref="FrameSeconds"/>.
    /// </summary>
    public void Run(Runtime runtime, GameLoop loop, Func<bool>? stop = null)
    {
        if (!_open) throw NotOpen();
        var renderer = Renderer;
        renderer.ContentRoot ??= runtime.Assets.ContentRoot;
        _loop = loop;
        _runtime = runtime;
        try
        {
            long previousStart = 0;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && !(stop?.Invoke() ?? false))
            {
                var start = Stopwatch.GetTimestamp();
                var dt = previousStart == 0 ? FrameSeconds : Stopwatch.GetElapsedTime(previousStart, start).TotalSeconds;
                previousStart = start;
                PollInput(runtime.Input, loop);
                BeforeTick?.Invoke(runtime);
                renderer.BeginHostFrame();
                loop.Tick((float)dt);
                FrameCount++;
                ShowCursorFor(runtime);
                // The frame is drawn and not shown yet: what is due is read from it now.
                TakeDueScreenshots();
                if (!renderer.Presented) renderer.Present();
                if (FrameCount == 1)
                {
                    _log.Info(FirstFrameMessage);
                    AfterFirstFrame();
                }
                TrackWindowSize();
                var work = Stopwatch.GetElapsedTime(start).TotalSeconds;
                AfterWork?.Invoke(work * 1000.0);
                // raylib's wait sleeps most of the time left and spins the last moment, so frames keep their pace.
                if (work < FrameSeconds) Raylib.WaitTime(FrameSeconds - work);
            }
        }
        finally
        {
            Settings.Save(Options.DataFolder, _log);
            _sizeChangedAt = -1;
        }
    }

    public void ToggleFullscreen()
    {
        if (!_open) return;
        var leaving = _fullscreen.IsActive;
        _fullscreen.Toggle();
        if (!leaving) return;
        (Settings.WindowWidth, Settings.WindowHeight) = _fullscreen.WindowedSize;
        _settleFrames = FramesToSettleAfterFullscreen;
    }

    /// <summary>Writes the canvas to <paramref name="path"/> (PNG) once frame <paramref name="frame"/> has been drawn.</summary>
    public void ScreenshotOnFrame(int frame, string path)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frame, 1);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshots.Add((frame, path));
    }

    /// <summary>
    /// Writes the canvas to a PNG file now: the frame drawn and not yet shown, else the game's scene drawn again as it
    /// stands (drawing changes nothing); false, and a log line, when there is none or it cannot be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        var png = _renderer?.CaptureFramePng() ?? DrawAgainAndCapture();
        if (png == null)
        {
            _log.Warn("screenshot " + path + ": no frame has been drawn yet");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            _log.Info("screenshot written to " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warn("screenshot " + path + " could not be written: " + e.Message);
            return false;
        }
    }

    private void PollInput(InputState input, GameLoop loop)
    {
        var box = Renderer.UpdateLetterbox();
        input.BeginFrame();
        var focused = Raylib.IsWindowFocused();
        if (focused)
        {
            _input.Poll(input, box);
        }
        else if (_hadFocus)
        {
            // Key-up events go to whichever window has the focus now: without this a held key would stay held.
            input.ReleaseAll();
            if (Options.PauseOnFocusLoss && !loop.Paused)
            {
                loop.Paused = true;
                _log.Info("the window lost the focus: paused");
            }
        }
        _hadFocus = focused;
        if (input.WasPressed(Key.F11)) ToggleFullscreen();
    }

    // Over a button the pointer becomes a hand, as over a link: the desktop's own sign that a click does something.
    private void ShowCursorFor(Runtime runtime)
    {
        var hand = runtime.Ui.HoveredButton != null;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private byte[]? DrawAgainAndCapture()
    {
        if (_renderer == null || _loop == null || _runtime == null) return null;
        _loop.Renderer.Draw(_runtime, _renderer);
        var png = _renderer.CaptureFramePng();
        _renderer.Present();
        return png;
    }

    private void TakeDueScreenshots()
    {
        for (var i = _screenshots.Count - 1; i >= 0; i--)
        {
            var (frame, path) = _screenshots[i];
            if (frame > FrameCount) continue;
            _screenshots.RemoveAt(i);
            SaveScreenshot(path);
        }
    }

    private void TrackWindowSize()
    {
        if (_fullscreen.IsActive) return;
        if (_settleFrames > 0)
        {
            _settleFrames--;
            return;
        }
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var now = Raylib.GetTime();
        if (w != Settings.WindowWidth || h != Settings.WindowHeight)
        {
            Settings.WindowWidth = w;
            Settings.WindowHeight = h;
            _sizeChangedAt = now;
        }
        else if (_sizeChangedAt >= 0 && now - _sizeChangedAt >= SettingsWriteDelay)
        {
            _sizeChangedAt = -1;
            Settings.Save(Options.DataFolder, _log);
        }
    }

    private static void FitToMonitor(ref int width, ref int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (width <= mw && height <= mh)) return;
        width = Math.Min(width, mw);
        height = Math.Min(height, mh);
        Raylib.SetWindowSize(width, height);
    }

    private void ReadScreenshotRequest(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        var colon = value.IndexOf(':');
        if (colon > 0 && int.TryParse(value.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame)
            && frame >= 1 && colon + 1 < value.Length)
        {
            _screenshots.Add((frame, value[(colon + 1)..]));
            return;
        }
        _log.Warn(ScreenshotEnvironmentVariable + " should be FRAME:PATH (e.g. 120:shot.png), not \"" + value + "\"; no screenshot");
    }

    private static InvalidOperationException NotOpen() => new("the window is not open: call Open first");

    public void Dispose()
    {
        XServer.Release();
        lock (_audioGate)
        {
            (_audio as IDisposable)?.Dispose();
            _audio = null;
        }
        if (!_open) return;
        _open = false;
        _renderer?.Dispose();
        Raylib.CloseWindow();
    }
}
