using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Player;
using Skyburst.Game.Services;

namespace Skyburst.Game.Tests.Combat;

/// <summary>Sits on the explosion and notes, each time one is placed, what the rest of the game looked like at that moment.</summary>
internal sealed class StateProbe : Component
{
    public static readonly List<string> Seen = new();

    protected override void OnActivate()
    {
        var gm = GameManager.instance;
        var plane = PlaneController.instance;
        var share = ShareScreenShot.instance;
        if (gm == null || plane == null || !IsLiveHere(plane)) return;
        Seen.Add("gameOver=" + gm.isGameOver + " plane=" + plane.gameObject.ActiveSelf + " screenshot=" + (IsLiveHere(share) && share!.isProcessing));
    }
}
