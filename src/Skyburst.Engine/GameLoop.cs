using Skyburst.Engine.Rendering;
using Skyburst.Engine.Timing;

namespace Skyburst.Engine;

/// <summary>
/// One frame of the game, in the order every component relies on.
/// </summary>
/// <remarks>
/// <see cref="Tick"/> expects this frame's input to be in <see cref="Runtime.Input"/> already. It then: routes the
/// pointer to the UI; runs zero or more physics ticks at the fixed step (first frames of new components, physics hooks,
/// bodies and trigger contacts); first frames; frame hooks; the scheduler; audio; drawing; end-of-frame waits; a
/// requested scene reload. Frame time is clamped to <see cref="MaxFrameTime"/> so a stall (a dragged window) does not
/// make the game jump. While <see cref="Paused"/>, game time stands still: no input reaches the game or the widgets
/// of the ordinary canvases, and a control the player let go of during the pause is released, without a click, in
/// the first frame after it. Only the canvases shown while paused (<see cref="Ui.UiCanvas.ShownWhilePaused"/>) take
/// the pointer and their hotkeys then; a scene reload they request is carried out at the end of that frame.
/// </remarks>
public sealed class GameLoop
{
    public const float MaxFrameTime = 0.25f;
    private const double StepSlack = 1e-9;

    private readonly Runtime _runtime;
    private readonly IRenderBackend? _renderBackend;
    private readonly SceneRenderer _renderer = new();
    private double _accumulator;
    private bool _audioHeld;

    public GameLoop(Runtime runtime, IRenderBackend? renderBackend)
    {
        _runtime = runtime;
        _renderBackend = renderBackend;
    }

    /// <summary>The runtime's <see cref="Runtime.Paused"/>.</summary>
    public bool Paused
    {
        get => _runtime.Paused;
        set => _runtime.Paused = value;
    }
    public SceneRenderer Renderer => _renderer;


    public void Tick(float frameTime)
    {
        var rt = _runtime;
        if (!float.IsFinite(frameTime) || frameTime < 0f) frameTime = 0f;
        if (frameTime > MaxFrameTime) frameTime = MaxFrameTime;
        if (Paused != _audioHeld)
        {
            // The game's sounds stand still with it: the loops would otherwise repeat their last stretch, unfed.
            _audioHeld = Paused;
            rt.Audio.Backend.SetPaused(_audioHeld);
        }
        if (Paused)
        {
            // Nothing reaches the game under the pause veil; the UI notes that the pointer let go meanwhile, so a
            // control held when the pause began is released (without a click) once the game goes on, and serves the
            // canvases shown while paused.
            rt.Ui.NotePausedFrame();
            rt.Ui.UpdatePaused();
            Draw();
            rt.Scene.ApplyPendingReload();
            rt.Scene.Compact();
            return;
        }
        var clock = rt.Clock;
        clock.DeltaTime = frameTime;
        clock.Time += frameTime;
        clock.FrameCount++;

        rt.Ui.Update();

        _accumulator += frameTime;
        var step = (double)Clock.FixedStep;
        while (_accumulator >= step - StepSlack)
        {
            _accumulator -= step;
            if (_accumulator < 0) _accumulator = 0;
            rt.Scene.RunStarts();
            rt.Scene.RunPhysics(Clock.FixedStep);
            rt.Scene.Physics.Step(Clock.FixedStep);
            clock.PhysicsTickCount++;
        }

        rt.Scene.RunStarts();
        rt.Scene.RunFrame(frameTime);
        rt.Scene.Scheduler.RunDue();
        rt.Audio.Backend.Update(frameTime);
        Draw();
        rt.Scene.Scheduler.RunEndOfFrame();
        rt.Scene.ApplyPendingReload();
        rt.Scene.Compact();
    }

    private void Draw()
    {
        if (_renderBackend == null) return;
        _renderer.Draw(_runtime, _renderBackend);
    }
}
