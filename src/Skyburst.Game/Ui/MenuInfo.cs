using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;

namespace Skyburst.Game.Ui;

/// <summary>
/// The main menu's record and the plane that will fly: "Best 142" beside a trophy, and the picture and name of the
/// plane a press on play takes up.
/// </summary>
/// <remarks>
/// The plane that flies is the shop's centred plane when that one is owned (play makes it the selected plane), else
/// the selected plane. Both are rewritten only when they change, so an idle menu writes nothing.
/// </remarks>
public sealed class MenuInfo : Component, IFrameHook
{
    public UiText? bestText;
    public UiImage? planeImage;
    public UiText? planeName;
    public ManageVariables? vars;

    private static readonly NumberText.Prefixed BestText = new("Best ");

    private int _shownBest = -1;
    private int _shownPlane = -1;

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    void IFrameHook.OnFrame(float dt) => Refresh();

    /// <summary>The catalogue index of the plane that a press on play would fly now.</summary>
    public static int PlaneThatFlies(GameManager gm, ShopManager? shop)
    {
        if (shop != null && IsAlive(shop))
        {
            var i = shop.planeIndex;
            if (i >= 0 && i < gm.skinUnlocked.Length && gm.skinUnlocked[i]) return i;
        }
        return gm.selectedSkin;
    }

    public void Refresh()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (gm.hiScore != _shownBest)
        {
            _shownBest = gm.hiScore;
            if (bestText != null) bestText.Text = BestText.Of(_shownBest);
        }
        var plane = PlaneThatFlies(gm, ShopManager.instance);
        if (plane == _shownPlane || vars == null || plane < 0 || plane >= vars.planes.Count) return;
        _shownPlane = plane;
        var entry = vars.planes[plane];
        if (planeImage != null) planeImage.Sprite = entry.planeSprite;
        if (planeName != null) planeName.Text = entry.name;
    }
}
