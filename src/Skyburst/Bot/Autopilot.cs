using Skyburst.Engine;

namespace Skyburst.Bot;

/// <summary>Plays the game through the same controls a player uses: it writes this frame's input before the frame runs.</summary>
internal sealed class Autopilot
{
    private readonly ShopBot _shop = new();

    public void Drive(Runtime runtime)
    {
        if (_shop.Step(runtime)) return;
    }
}
