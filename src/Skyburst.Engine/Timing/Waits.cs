namespace Skyburst.Engine.Timing;

/// <summary>Yielded by a timed sequence: resume once this many seconds of game time have passed.</summary>
/// <remarks>
/// An instance holds no state of its own, so a component may keep one and yield it again and again. A wait of zero,
/// a negative one or NaN resumes at the next pass of the scheduler.
/// </remarks>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yielded by a timed sequence: resume at the end of the current frame, after everything has been drawn.</summary>
public sealed class WaitFrameEnd
{
    public static readonly WaitFrameEnd Instance = new();
    private WaitFrameEnd() { }
}

/// <summary>A running timed sequence.</summary>
/// <remarks>
/// A component may hand a finished one back to <see cref="Scene.Component.StartRoutine(System.Collections.IEnumerator, Routine?)"/>
/// to run its next sequence on the same handle.
/// </remarks>
public sealed class Routine
{
    internal Routine(Scene.Component owner, System.Collections.IEnumerator routine)
    {
        Owner = owner;
        Steps = routine;
    }

    internal Scene.Component Owner { get; }
    internal System.Collections.IEnumerator Steps { get; private set; }

    /// <summary>On how many of the scheduler's lists the handle still is; it is reused only once that is none.</summary>
    internal int Listings { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>The first frame in which the sequence may resume (a yielded null waits for the next frame).</summary>
    internal long NotBeforeFrame { get; set; }
    internal bool AtEndOfFrame { get; set; }
    public bool Finished { get; internal set; }

    /// <summary>A finished handle that ran nothing, ready to be reused.</summary>
    internal static Routine Idle(Scene.Component owner) => new(owner, Array.Empty<object>().GetEnumerator()) { Finished = true };

    internal void Restart(System.Collections.IEnumerator routine)
    {
        Steps = routine;
        ResumeAt = 0;
        NotBeforeFrame = 0;
        AtEndOfFrame = false;
        Finished = false;
    }
}
