namespace Skyburst.Engine.Scene;

/// <summary>
/// A component that acts every frame: while it is active, the scene calls <see cref="OnFrame"/> once a frame, after
/// the physics steps. A component opts in by naming this interface; one without it is never ticked, and costs nothing.
/// </summary>
/// <remarks>
/// Implement it explicitly (<c>void IFrameHook.OnFrame(float dt)</c>): the hook is the scene's to call, not part of
/// the component's own members. The scene learns a component's hooks by a type test when the component is added, so
/// a build trimmed or compiled ahead of time ticks exactly what the development build does.
/// </remarks>
public interface IFrameHook
{
    /// <summary>This frame's work; <paramref name="dt"/> is the frame's game time in seconds.</summary>
    void OnFrame(float dt);
}

/// <summary>
/// A component that acts at each fixed physics step: while it is active, the scene calls <see cref="OnPhysics"/> at
/// every step, before the bodies move. Opted into, and implemented, as <see cref="IFrameHook"/> is.
/// </summary>
public interface IPhysicsHook
{
    /// <summary>This step's work; <paramref name="dt"/> is the fixed step in seconds.</summary>
    void OnPhysics(float dt);
}
