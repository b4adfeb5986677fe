using Skyburst.Engine;

namespace Skyburst.Bot;

/// <summary>Plays the game through the same controls a player uses: it writes this frame's input before the frame runs.</summary>
internal sealed class Autopilot
{
    public void Drive(Runtime runtime)
    {
    }
}
