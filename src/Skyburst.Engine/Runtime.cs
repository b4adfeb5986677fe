using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Assets;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;
using Skyburst.Engine.Ui;

namespace Skyburst.Engine;

/// <summary>
/// Everything one running game owns: the clock, input, audio, the random source, resources, the log, what
/// the program hands the game (<see cref="Services"/>) and the scene. Nothing here is static, so tests can run several games side by side.
/// </summary>
public sealed class Runtime
{
    public Runtime(RuntimeOptions options)
    {
        Log = options.Log ?? new GameLog(null, echoToStderr: false);
        Clock = new Clock();
        Input = new InputState();
        Random = new GameRandom(options.Seed);
        ShowRandom = new GameRandom(options.Seed ^ 0x5eed);
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend(), Log);
        Assets = options.Assets ?? new AssetCache(options.ContentRoot, Log);
        Services = options.Services ?? new ServiceTable();
        DataFolder = options.DataFolder;
        CanvasSize = options.CanvasSize;
        Ui = new UiSystem(this);
        Scene = new GameScene(this, options.BuildScene);
    }

    public Clock Clock { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }

    /// <summary>
    /// The random source of what only shows (particles, a shaking camera), seeded from the same seed but apart from
    /// <see cref="Random"/>, so an effect's look never moves the game's own draws: a spark more or less leaves the
    /// spawns, the aim and the bot where they were.
    /// </summary>
    public GameRandom ShowRandom { get; }
    public AudioSystem Audio { get; }
    public AssetCache Assets { get; }
    public GameLog Log { get; }
    /// <summary>What the program hands the game beside the engine (the platform's services).</summary>
    public ServiceTable Services { get; }
    public string? DataFolder { get; }

    /// <summary>The size of the canvas the frame is drawn on, in its units (y down): the game's own setting.</summary>
    public Vector2 CanvasSize { get; }
    public UiSystem Ui { get; }
    public GameScene Scene { get; }

    /// <summary>The camera the world is drawn from: a camera registers itself when it becomes active and drops out when it stops.</summary>
    public Camera2D? Camera { get; private set; }

    internal void RegisterCamera(Camera2D camera) => Camera = camera;

    internal void UnregisterCamera(Camera2D camera)
    {
        if (ReferenceEquals(Camera, camera)) Camera = null;
    }

    /// <summary>Exceptions caught from component hooks since start.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Set by the game to ask the loop to stop at the end of the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// Whether the game stands still (<see cref="GameLoop.Paused"/>): set by the game's pause control or by the
    /// desktop when the window loses the focus, and cleared by the game when the player goes on.
    /// </summary>
    public bool Paused { get; set; }

    internal void Safe<T>(T component, Action<T, float> hook, float dt, string hookName) where T : Component
    {
        try
        {
            hook(component, dt);
        }
        catch (Exception e)
        {
            ReportException(e, component.GetType().Name + "." + hookName + " on " + SafeName(component));
        }
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.gameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    public void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        Log.Error("exception in " + where + ": " + e);
    }

    internal void OnComponentRegistered(Component c)
    {
        if (c is IDrawable d) Drawables.Add(d);
        if (c is UiCanvas canvas) Ui.AddCanvas(canvas);
    }

    internal void OnCompact()
    {
        Drawables.RemoveAll(static d => d.IsDestroyedDrawable);
        Ui.Compact();
    }

    /// <summary>World drawables in creation order; the renderer sorts them by drawing order.</summary>
    internal List<IDrawable> Drawables { get; } = new();
}

public sealed class RuntimeOptions
{
    public required Action<GameScene> BuildScene { get; init; }
    public int Seed { get; init; }
    public string? ContentRoot { get; init; }
    public string? DataFolder { get; init; }
    public required Vector2 CanvasSize { get; init; }
    public GameLog? Log { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    public ServiceTable? Services { get; init; }
    public AssetCache? Assets { get; init; }
}
