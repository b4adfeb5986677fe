using System.Numerics;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.TestSupport;

/// <summary>A headless game stepped frame by frame, as the desktop backend would drive it.</summary>
internal sealed class TestGame
{
    public const float Frame = 1f / 60f;

    public TestGame(Action<GameScene> build, int seed = 1, bool draw = false, bool load = true)
    {
        Log = new GameLog(null, echoToStderr: false, keepLines: true);
        Runtime = new Runtime(new RuntimeOptions { CanvasSize = new Vector2(540f, 900f), BuildScene = build, Seed = seed, Log = Log });
        Backend = draw ? new RecordingRenderBackend() : null;
        Loop = new GameLoop(Runtime, Backend);
        if (load) Runtime.Scene.Load();
    }

    public Runtime Runtime { get; }
    public GameLoop Loop { get; }
    public GameLog Log { get; }
    public RecordingRenderBackend? Backend { get; }
    public GameScene Scene => Runtime.Scene;
    public InputState Input => Runtime.Input;

    /// <summary>Runs one frame; <paramref name="input"/> sets this frame's raw input after the previous frame is remembered.</summary>
    public void Step(Action<InputState>? input = null, float dt = Frame)
    {
        Runtime.Input.BeginFrame();
        input?.Invoke(Runtime.Input);
        Loop.Tick(dt);
    }

    public void Steps(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Step(null, dt);
    }
}

internal static class RecorderExtensions
{
    public static Recorder Rec(this GameObject o, List<string> calls, string? label = null) =>
        o.AddComponent(new Recorder(calls, label));

    /// <summary>The calls of one kind ("frame", "trigger", ...).</summary>
    public static List<string> Of(this List<string> calls, string hook) =>
        calls.Where(c => c.StartsWith(hook + " ", StringComparison.Ordinal)).ToList();
}
