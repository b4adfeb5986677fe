using Skyburst.Bot;
using Skyburst.Engine;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;

namespace Skyburst;

/// <summary>Runs the game in its desktop window.</summary>
internal static class WindowRunner
{
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static IAudioBackend? CreateAudio(SessionOptions o, GameLog log) => null;

    public static int Run(Runtime runtime, SessionOptions o, Autopilot? autopilot, FrameStats stats, GameLog log)
    {
        log.Error("the window is not available in this build; use --headless");
        return 1;
    }
}
