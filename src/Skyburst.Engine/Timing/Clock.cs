namespace Skyburst.Engine.Timing;

/// <summary>Game time: the frame time, the fixed physics step and the game seconds elapsed.</summary>
public sealed class Clock
{
    public const float FixedStep = 1f / 60f;

    /// <summary>Seconds of game time of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game seconds since the start, as a double so that long runs keep their precision.</summary>
    public double Time { get; internal set; }

    public long FrameCount { get; internal set; }
    public long PhysicsTickCount { get; internal set; }
}
