using System.Numerics;
using Skyburst.Engine;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Platform;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Assets;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Authoring;
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests;

/// <summary>
/// The real game scene, headless: built from the real content folder over a temp data folder, with a seed, stepped
/// at 1/60 s per frame, and driven through the controls a player uses (keys, pointer clicks on named buttons).
/// </summary>
/// <remarks>
/// Input changes asked for between frames are applied at the start of the next frame, after the frame's input has
/// begun (so a press shows as a press). Keys stay held until released. <see cref="BeforeFrame"/> runs at the same
/// moment, every frame, for a test that writes its own input (or drives the autopilot).
/// Dispose deletes the data folder; pass <c>dataFolder</c> to share one between harnesses (a second program start).
/// <c>services</c>, <c>audio</c> and <c>renderer</c> stand in for the platform's (none, silence and no drawing by default).
/// The smaller test games (the services', the shop's, the fights', the lone game manager) are this harness with a
/// record and a scene of their own.
/// </remarks>
public sealed class GameHarness : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly bool _ownsFolder;
    private readonly List<(Key Key, bool Down)> _keyChanges = new();
    private readonly List<(int Button, bool Down)> _mouseChanges = new();
    private Vector2? _pointer;

    /// <summary>
    /// The whole game from the content folder; or, with <paramref name="vars"/>, a configuration record of the test's
    /// own (no pictures or sounds loaded), and with <paramref name="build"/> a scene of the test's own.
    /// </summary>
    public GameHarness(int seed = 1, string? dataFolder = null, Action<GameContent>? configure = null, bool load = true,
        PlatformServices? services = null, IAudioBackend? audio = null, IRenderBackend? renderer = null,
        ManageVariables? vars = null, Action<GameScene, GameContent>? build = null, string folderPrefix = "skyburst-test-",
        GameLog? log = null)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Log = log ?? new GameLog(null, echoToStderr: false, keepLines: true);
        var resources = new AssetCache(vars == null ? ContentRoot : null, Log);
        if (vars == null)
        {
            var config = ConfigurationLoader.Load(ContentRoot, resources);
            vars = config.Record ?? throw new InvalidOperationException("content is not usable: " + string.Join("; ", config.Faults));
        }
        Content = new GameContent(vars, resources);
        configure?.Invoke(Content);
        var content = Content;
        Runtime = new Runtime(new RuntimeOptions
        {
            CanvasSize = GameCanvas.Size,
            BuildScene = build == null ? GameSceneBuilder.For(content) : scene => build(scene, content),
            Seed = seed,
            ContentRoot = resources.ContentRoot,
            DataFolder = DataFolder,
            Log = Log,
            Assets = resources,
            Services = services == null ? null : ServiceTable.Of(services),
            AudioBackend = audio,
        });
        Runtime.Assets.Add(ManageVariables.ResourceName, vars);
        Loop = new GameLoop(Runtime, renderer);
        if (load) Runtime.Scene.Load();
    }

    /// <summary>The content folder: SKYBURST_CONTENT if set, else the nearest content/ above the test binaries.</summary>
    public static string ContentRoot { get; } = FindContent();

    public Runtime Runtime { get; }
    public GameLoop Loop { get; }
    public GameLog Log { get; }
    public GameContent Content { get; }
    public string DataFolder { get; }
    public GameScene Scene => Runtime.Scene;
    public InputState Input => Runtime.Input;
    public ManageVariables Vars => Content.Vars;

    /// <summary>Runs every frame after the frame's input has begun and queued changes are applied, before the frame.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Game seconds since the start.</summary>
    public double Time => Runtime.Clock.Time;

    private static string FindContent()
    {
        var env = Environment.GetEnvironmentVariable("SKYBURST_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ConfigurationLoader.FileName))) return candidate;
        }
        throw new InvalidOperationException("cannot find the content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            foreach (var (key, down) in _keyChanges) Input.SetKey(key, down);
            _keyChanges.Clear();
            foreach (var rune in _typed.EnumerateRunes()) Input.AddTyped(rune.Value);
            _typed = "";
            if (_pointer.HasValue) Input.SetPointer(_pointer.Value);
            _pointer = null;
            foreach (var (button, down) in _mouseChanges) Input.SetMouseButton(button, down);
            _mouseChanges.Clear();
            BeforeFrame?.Invoke(Runtime);
            Loop.Tick(Step);
        }
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of game time.</summary>
    public void Seconds(double seconds) => Tick((int)Math.Round(seconds * 60.0));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool TickUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    public void HoldKey(Key key) => _keyChanges.Add((key, true));

    public void ReleaseKey(Key key) => _keyChanges.Add((key, false));

    /// <summary>Presses and releases a key over two frames.</summary>
    /// <summary>Types the text on the keyboard in the next frame, as the window would hand over the characters.</summary>
    public void Type(string text)
    {
        _typed = text;
        Tick();
    }

    private string _typed = "";

    public void PressKey(Key key)
    {
        HoldKey(key);
        Tick();
        ReleaseKey(key);
        Tick();
    }

    /// <summary>Moves the pointer (canvas units) at the next frame.</summary>
    public void MovePointer(Vector2 canvasPosition) => _pointer = canvasPosition;

    public void HoldMouse(int button = 0) => _mouseChanges.Add((button, true));

    public void ReleaseMouse(int button = 0) => _mouseChanges.Add((button, false));

    /// <summary>The live object of that name (the first made), or a failed test.</summary>
    public GameObject Object(string name) =>
        Scene.FindByName(name) ?? throw new InvalidOperationException("no object named " + name);

    public UiButton Button(string objectName) =>
        Object(objectName).GetComponent<UiButton>() ?? throw new InvalidOperationException(objectName + " is not a button");

    /// <summary>
    /// Clicks a shown button as a player does: the pointer moves onto its middle and is pressed for one frame, then
    /// released on it the next. Lays the button out first if it was shown only since the last frame.
    /// </summary>
    public void Click(string buttonName)
    {
        var button = Button(buttonName);
        if (!button.IsActive) throw new InvalidOperationException(buttonName + " is not shown");
        var rect = button.gameObject.GetComponent<UiRect>()!;
        if (rect.ScreenRect.W <= 0f) Tick();
        var centre = rect.ScreenRect.Centre;
        MovePointer(centre);
        HoldMouse();
        Tick();
        MovePointer(centre);
        ReleaseMouse();
        Tick();
    }

    /// <summary>Presses play on the main menu (the run starts in that frame) and runs one more frame.</summary>
    public void StartRun() => Click("PlayButton");

    public void Dispose()
    {
        if (_ownsFolder && Directory.Exists(DataFolder))
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
