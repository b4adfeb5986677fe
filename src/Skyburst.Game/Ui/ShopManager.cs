using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Feedback;

namespace Skyburst.Game.Ui;

/// <summary>The plane shop: a strip of the catalogue that snaps to one plane, to select or buy.</summary>
/// <remarks>
/// The strip is the content of a horizontal scroll view. Its x is 0 while plane 0 sits at the snap point (the middle of
/// the view) and −k × <see cref="scrollItemWidth"/> while plane k does. Every frame tick reads x, works out the centred
/// plane, and on the frame the pointer is released snaps the strip onto the nearest item boundary; while the shop
/// screen is shown it also sizes the highlight and switches between the play control and the buy group.
/// Ownership, selection and the star balance live in <see cref="GameManager"/>, saved at every change.
/// </remarks>
public sealed class ShopManager : Component, IFrameHook
{
    private static readonly Color32 LockedTint = new(0, 0, 0, 150);

    public static ShopManager? instance;

    public GameObject? scrollContent;
    public Template? shopItemPrefab;
    public GameObject? shopMenu;
    public GameObject? PlayBtn;
    public GameObject? shopBuy;
    public UiButton? shopSelectButton;
    public UiText? starText;
    public UiScrollView? shopScroll;
    public UiScrollView? scroll;
    public int scrollItemWidth = 300;
    public int planeIndex;
    public ManageVariables? vars;

    /// <summary>Canvas units per unit of the highlight sizes (100 centred, 50 otherwise); the scene makes them larger.</summary>
    public float itemScale = 1f;

    /// <summary>The star balance shown in the shop's top bar (the price text above shows prices, not the balance).</summary>
    public UiText? starTotalText;

    /// <summary>The centred plane's name and figures, rewritten only when the centred plane changes.</summary>
    public UiText? planeNameText;
    public UiText? planeHealthText;
    public UiText? planeTurnText;
    public UiText? planeMissilesText;
    public UiText? planeMinesText;

    /// <summary>"Flying" under the selected plane, "Owned" under other owned planes, empty under locked ones.</summary>
    public UiText? planeStatusText;

    /// <summary>The chevrons that step the strip; each is hidden at its end of the catalogue.</summary>
    public GameObject? previousButton;
    public GameObject? nextButton;

    /// <summary>
    /// The buy button's picture and caption, green with "Buy" while the stars reach the price, grey with
    /// <see cref="needGroup"/> ("Need 30 more" and a star) while they do not.
    /// </summary>
    public UiImage? buyImage;
    public Sprite? buySprite;
    public Sprite? buyOffSprite;
    public GameObject? buyLabel;
    public GameObject? needGroup;
    public UiText? needText;

    /// <summary>Shakes the buy group when a purchase is refused; the burst and count-down of a purchase.</summary>
    public WidgetShake? refusedShake;
    public PurchaseMoment? purchaseMoment;

    // Browsing the strip shows another plane in any frame, so its shortfall and turn rate texts are made up front.
    private static readonly NumberText.Prefixed NeedText = new("Need ", " more", madeAtStart: 1000);
    private static readonly NumberText.Prefixed TurnText = new("", "°/s", madeAtStart: 1000);

    private const float HighlightSize = 100f;
    private const float NormalSize = 50f;

    private int _shownInfoIndex = -1;

    private int PlaneCount => vars?.planes.Count ?? 0;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        shopSelectButton?.Clicked.AddListener(SelectPlane);
        var gm = GameManager.instance;
        if (gm != null)
        {
            GuiManager.SetText(starText, gm.stars);
            GuiManager.SetText(starTotalText, gm.stars);
        }
        UpdateShopItems();
    }

    /// <summary>Sizes the strip, makes one item per catalogue plane and puts the strip on the selected plane.</summary>
    public void UpdateShopItems()
    {
        var gm = GameManager.instance;
        if (vars == null || scrollContent == null) return;
        var n = PlaneCount;
        var w = scrollItemWidth;
        var width = n * w + 400f;

        var content = scrollContent.GetComponent<UiRect>();
        var holder = scrollContent.Parent?.GetComponent<UiRect>();
        if (holder != null)
        {
            holder.Size = new Vector2(width, 250f);
            // Our rectangles are anchored, not placed by a local origin: this pivot puts the holder's point 200 units
            // from its left edge (where item 0 stands) on the view's snap point while the content position is 0.
            holder.Pivot = new Vector2(200f / width, 0.5f);
        }
        if (content != null) content.Size = new Vector2(width, 120f);

        if (shopItemPrefab != null)
        {
            for (var i = 0; i < n; i++)
            {
                var item = Scene.Clone(shopItemPrefab, null, null, scrollContent);
                item.LocalRotation = 0f;
                item.LocalPosition = Vector3.Zero;
                var rect = item.GetComponent<UiRect>();
                if (rect != null)
                {
                    rect.Anchor = new Vector2(0f, 0.5f);
                    rect.Position = new Vector2(200 + i * w, 0f);
                }
                var image = PlaneImage(item);
                if (image == null) continue;
                image.Sprite = vars.planes[i].planeSprite;
                if (i >= 1 && !Owned(gm, i)) image.Color = LockedTint;
            }
        }

        // Drags stop at plane 0 and at the last plane, so a released strip always rests on a catalogue entry.
        var view = shopScroll ?? scroll;
        if (view != null)
        {
            view.MinX = -(Math.Max(1, n) - 1) * (float)w;
            view.MaxX = 0f;
        }
        if (shopScroll != null && gm != null) shopScroll.ContentPosition = new Vector2(-(gm.selectedSkin * w), 0f);
        _shownInfoIndex = -1;
    }

    /// <summary>Adds the strip again, replacing the items already there (the shop's open control uses it to re-centre).</summary>
    public void OpenShopMenu()
    {
        RemoveItems();
        UpdateShopItems();
    }

    /// <summary>Brings plane <paramref name="k"/> (limited to the catalogue) to the snap point, as a release there would.</summary>
    public void ShowPlane(int k)
    {
        var view = scroll ?? shopScroll;
        if (view == null) return;
        var n = PlaneCount;
        if (n == 0) return;
        k = Math.Clamp(k, 0, n - 1);
        view.ContentPosition = new Vector2(-(k * scrollItemWidth), 0f);
    }

    /// <summary>Moves the strip by one plane to the left (−1) or right (+1) of the centred one.</summary>
    public void StepPlane(int direction) => ShowPlane(planeIndex + Math.Sign(direction));

    /// <summary>The arrow buttons beside the plane's name: a menu button, so the click comes first, even at an end of the strip.</summary>
    public void PreviousPlaneBtn()
    {
        UIObjects.instance?.ButtonPress();
        StepPlane(-1);
    }

    public void NextPlaneBtn()
    {
        UIObjects.instance?.ButtonPress();
        StepPlane(1);
    }

    void IFrameHook.OnFrame(float dt)
    {
        var view = scroll;
        var w = scrollItemWidth;
        var n = PlaneCount;
        if (view == null || w <= 0 || n == 0) return;

        var x = (double)view.ContentPosition.X;
        if (!double.IsFinite(x)) x = 0d;
        var a = x / w;
        var f = Math.Floor(a);
        var c = Math.Ceiling(a);
        // (f − a) × W, written as f × W − x so that whole-unit positions give whole-unit distances exactly.
        var d = f * w - x;
        var h = w / 2;
        var nearFloor = d >= 1 - h;
        var nearCeiling = !nearFloor && d <= -h;

        if (Input.PointerReleased)
        {
            // A release beyond either end comes back to the nearest real plane rather than resting on empty strip.
            var lowest = -(n - 1);
            if (nearFloor) view.ContentPosition = new Vector2((float)(Math.Clamp(f, lowest, 0) * w), 0f);
            else if (nearCeiling) view.ContentPosition = new Vector2((float)(Math.Clamp(c, lowest, 0) * w), 0f);
        }

        // The strip moves left to show later planes, so the index is the negated boundary; positions right of plane 0
        // or past the last plane name no catalogue entry and are held to the ends.
        if (nearFloor) planeIndex = ClampIndex(-f, n);
        else if (nearCeiling) planeIndex = ClampIndex(-c, n);

        if (shopMenu == null || !shopMenu.ActiveSelf) return;

        if (scrollContent != null)
        {
            var big = HighlightSize * itemScale;
            var small = NormalSize * itemScale;
            for (var k = 0; k < scrollContent.ChildCount; k++)
            {
                var item = scrollContent.GetChild(k);
                if (item.ChildCount == 0) continue;
                var frame = item.GetChild(0).GetComponent<UiRect>();
                if (frame == null) continue;
                var s = k == planeIndex ? big : small;
                frame.Size = new Vector2(s, s);
            }
        }

        SetActive(previousButton, planeIndex > 0);
        SetActive(nextButton, planeIndex < n - 1);

        var gm = GameManager.instance;
        if (gm == null) return;
        if (Owned(gm, planeIndex))
        {
            PlayBtn?.SetActive(true);
            shopBuy?.SetActive(false);
        }
        else
        {
            PlayBtn?.SetActive(false);
            shopBuy?.SetActive(true);
            var price = vars!.planes[planeIndex].planePrice;
            GuiManager.SetText(starText, price);
            ShowAffordable(gm.stars >= price, price - gm.stars);
        }
        if (planeIndex != _shownInfoIndex) ShowInfo(gm, planeIndex);
    }

    private void ShowAffordable(bool affordable, int missing)
    {
        if (buyImage != null) buyImage.Sprite = affordable ? buySprite ?? buyImage.Sprite : buyOffSprite ?? buyImage.Sprite;
        SetActive(buyLabel, affordable);
        SetActive(needGroup, !affordable);
        if (!affordable && needText != null) needText.Text = NeedText.Of(missing);
    }

    private static void SetActive(GameObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    private static int ClampIndex(double boundary, int n)
    {
        if (boundary <= 0) return 0;
        if (boundary >= n - 1) return n - 1;
        return (int)boundary;
    }

    private static bool Owned(GameManager? gm, int i) =>
        gm != null && i >= 0 && i < gm.skinUnlocked.Length && gm.skinUnlocked[i];

    /// <summary>The plane image of a shop item: the first child of its frame, which is the item's first child.</summary>
    internal static UiImage? PlaneImage(GameObject item)
    {
        if (item.ChildCount == 0) return null;
        var frame = item.GetChild(0);
        return frame.ChildCount == 0 ? null : frame.GetChild(0).GetComponent<UiImage>();
    }

    private void ShowInfo(GameManager gm, int i)
    {
        _shownInfoIndex = i;
        var p = vars!.planes[i];
        if (planeNameText != null) planeNameText.Text = p.name;
        GuiManager.SetText(planeHealthText, p.health);
        if (planeTurnText != null) planeTurnText.Text = TurnText.Of(p.rotationAngle);
        GuiManager.SetText(planeMissilesText, p.missiles);
        GuiManager.SetText(planeMinesText, p.mines);
        if (planeStatusText != null) planeStatusText.Text = i == gm.selectedSkin && Owned(gm, i) ? "Flying" : Owned(gm, i) ? "Owned" : "";
    }

    /// <summary>Makes the centred plane the one that flies, if it is owned; called when a run starts from the menu.</summary>
    public void ShopPlay()
    {
        var gm = GameManager.instance;
        if (gm == null || !Owned(gm, planeIndex)) return;
        gm.selectedSkin = planeIndex;
        gm.Save();
    }

    /// <summary>The select-or-buy button: selects an owned plane (and reloads), or buys a locked one in place.</summary>
    public void SelectPlane()
    {
        UIObjects.instance?.ButtonPress();
        var gm = GameManager.instance;
        var n = PlaneCount;
        if (gm == null || n == 0) return;
        var i = Math.Clamp(planeIndex, 0, n - 1);
        if (Owned(gm, i))
        {
            gm.selectedSkin = i;
            gm.Save();
            Scene.Reload();
            return;
        }
        var price = vars!.planes[i].planePrice;
        if (gm.stars >= price && i < gm.skinUnlocked.Length)
        {
            var before = gm.stars;
            gm.stars -= price;
            gm.skinUnlocked[i] = true;
            gm.selectedSkin = i;
            gm.Save();
            GuiManager.SetText(starText, gm.stars);
            GuiManager.SetText(starTotalText, gm.stars);
            RemoveItems();
            UpdateShopItems();
            purchaseMoment?.Play(before, gm.stars);
            GameSounds.Request(Cue.Purchase);
            return;
        }
        Log.Debug("Buy Coins");
        refusedShake?.Shake();
        GameSounds.Request(Cue.Refused);
    }

    private void RemoveItems()
    {
        if (scrollContent == null) return;
        for (var k = scrollContent.ChildCount - 1; k >= 0; k--) Scene.Destroy(scrollContent.GetChild(k));
    }
}
