/*
 * Checks how pointer, key and pause input reaches buttons, images and scroll views, and how widget
 * rectangles are laid out. The scene-based tests build canvases and widgets in the TestGame
 * callback and feed input one frame at a time. They then compare the button events gathered in
 * _events, or the state of the widgets, with what those frames should give. The order in that list
 * matters, since a click has to come after its release. The expected numbers rest on a canvas of
 * 540 by 900 with its origin at the top left and y growing downwards.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;
using Skyburst.Engine.Ui;

namespace Skyburst.Engine.Tests.Ui;

public class UiSystemTests
{
    private readonly List<string> _events = new();

    private static GameObject Canvas(GameScene s, string name = "Canvas", int order = 0)
    {
        var o = s.CreateObject(name);
        o.AddComponent<UiCanvas>().SortingOrder = order;
        return o;
    }

    /// <summary>A widget with its top-left corner at (x, y) on the canvas.</summary>
    private static GameObject Widget(GameScene s, GameObject parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var o = s.CreateObject(name, parent, active);
        var r = o.AddComponent<UiRect>();
        // With anchor and pivot at zero, Position is the offset from the parent's top-left corner.
        // A widget at x 250 inside content that stands at −100 therefore lies at canvas x 150.
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.Position = new Vector2(x, y);
        r.Size = new Vector2(w, h);
        return o;
    }

    private UiButton Button(GameScene s, GameObject parent, string name, float x, float y, float w = 100f, float h = 50f, bool active = true)
    {
        var b = Widget(s, parent, name, x, y, w, h, active).AddComponent<UiButton>();
        // These listeners are added before any that a test adds itself, so an event's name is
        // recorded even when a later listener throws.
        b.Pressed.AddListener(() => _events.Add("press " + name));
        b.Released.AddListener(() => _events.Add("release " + name));
        b.Clicked.AddListener(() => _events.Add("click " + name));
        return b;
    }

    /// <summary>
    /// Here down is a state and not an edge: true in two calls running is one long hold, and a
    /// press or release is the change from one frame to the next. Position and button change in the
    /// same frame.
    /// </summary>
    private static void Pointer(TestGame game, float x, float y, bool down) => game.Step(i =>
    {
        i.SetPointer(new Vector2(x, y));
        i.SetMouseButton(0, down);
    });

    /// <summary>Where the button's picture was drawn in the last frame.</summary>
    private static RectF DrawnRect(TestGame game, string sprite) =>
        game.Backend!.LastFrame.Single(c => c.Name == sprite).Rect;

    [Fact]
    public void The_button_under_the_pointer_is_drawn_larger_and_a_held_or_idle_one_is_not()
    {
        UiButton ok = null!;
        UiButton off = null!;
        var game = new TestGame(s =>
        {
            var canvas = Canvas(s);
            ok = Button(s, canvas, "Ok", 100f, 100f);
            ok.gameObject.AddComponent(new UiImage { Sprite = new Sprite("ok.png", null, 10, 5) });
            off = Button(s, canvas, "Off", 300f, 100f);
            off.Interactable = false;
            off.gameObject.AddComponent(new UiImage { Sprite = new Sprite("off.png", null, 10, 5) });
        }, draw: true);
        // DrawnRect reads the recorded draw calls, so recording has to be on before the first
        // step, and the game must be built with draw: true to have a backend at all.
        game.Backend!.RecordCalls = true;
        var rest = new RectF(100f, 100f, 100f, 50f);

        Pointer(game, 10f, 10f, false);
        Assert.Null(game.Runtime.Ui.HoveredButton);
        Assert.Equal(rest, DrawnRect(game, "ok.png"));

        Pointer(game, 150f, 125f, false);
        Assert.Same(ok, game.Runtime.Ui.HoveredButton);
        var hovered = DrawnRect(game, "ok.png");
        // The picture grows about its centre, (150, 125), so its left and top edges move out as
        // far as the right and bottom ones.
        Assert.Equal(rest.Centre, hovered.Centre);
        Assert.Equal(100f * UiSystem.HoverGrowth, hovered.W, 3);
        Assert.Equal(50f * UiSystem.HoverGrowth, hovered.H, 3);

        // Held, it sinks instead; a button that takes no press never rises.
        Pointer(game, 150f, 125f, true);
        Assert.True(DrawnRect(game, "ok.png").W < rest.W);
        Pointer(game, 150f, 125f, false);
        // The point (350, 125) is inside "Off", which spans x 300 to 400, so no hovered button
        // here comes from Interactable being false and not from a miss.
        Pointer(game, 350f, 125f, false);
        Assert.Null(game.Runtime.Ui.HoveredButton);
        Assert.Equal(new RectF(300f, 100f, 100f, 50f), DrawnRect(game, "off.png"));
        Assert.Equal(rest, DrawnRect(game, "ok.png"));
    }

    [Fact]
    public void Pressing_and_releasing_on_a_button_gives_press_release_click_in_that_order()
    {
        UiButton ok = null!;
        var game = new TestGame(s => ok = Button(s, Canvas(s), "Ok", 100f, 100f));
        Pointer(game, 150f, 125f, false);
        Assert.Same(ok, game.Runtime.Ui.Hovered);

        Pointer(game, 150f, 125f, true);
        Assert.Equal(["press Ok"], _events);
        Assert.True(ok.IsHeld);
        Assert.True(game.Runtime.Ui.PointerCaptured);

        // The button is still down in a second frame; that is a hold, and the press must not be
        // repeated.
        Pointer(game, 150f, 125f, true);
        Assert.Equal(["press Ok"], _events);

        // The pointer has moved, but (160, 130) is still inside the button's 100..200 by 100..150,
        // so the release counts as on it; a click does not need the same point.
        Pointer(game, 160f, 130f, false);
        Assert.Equal(["press Ok", "release Ok", "click Ok"], _events);
        Assert.False(ok.IsHeld);
        Assert.False(game.Runtime.Ui.PointerCaptured);

        Pointer(game, 160f, 130f, false);
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void Releasing_elsewhere_gives_press_and_release_but_no_click()
    {
        var game = new TestGame(s => Button(s, Canvas(s), "Ok", 100f, 100f));
        Pointer(game, 150f, 125f, true);
        // The pointer leaves while held. The button still gets the release of its own press, but
        // the click falls away because the release is not on it.
        Pointer(game, 400f, 700f, true);
        Pointer(game, 400f, 700f, false);
        Assert.Equal(["press Ok", "release Ok"], _events);
    }

    [Fact]
    public void Pressing_off_the_button_and_releasing_on_it_gives_nothing()
    {
        var game = new TestGame(s => Button(s, Canvas(s), "Ok", 100f, 100f));
        Pointer(game, 400f, 700f, true);
        // Sliding onto the button with the mouse already down is not a press, and without a press
        // the release gives neither event.
        Pointer(game, 150f, 125f, true);
        Pointer(game, 150f, 125f, false);
        Assert.Empty(_events);
    }

    // Two buttons overlap over x 150..200; "Top" is later in the hierarchy.
    [Theory]
    [InlineData(175f, "Top")]
    [InlineData(120f, "Below")]
    [InlineData(230f, "Top")]
    public void The_top_most_widget_under_the_pointer_wins(float x, string expected)
    {
        var game = new TestGame(s =>
        {
            var canvas = Canvas(s);
            Button(s, canvas, "Below", 100f, 100f);
            Button(s, canvas, "Top", 150f, 100f);
        });
        // The point 120 lies only in "Below" and 230 only in "Top", so those rows show that the
        // order decides nothing outside the overlap.
        Pointer(game, x, 125f, true);
        Pointer(game, x, 125f, false);
        Assert.Equal(["press " + expected, "release " + expected, "click " + expected], _events);
    }

    [Fact]
    public void A_child_widget_is_above_its_parent()
    {
        var game = new TestGame(s =>
        {
            var canvas = Canvas(s);
            // The panel is a button too and covers the whole canvas, so the list also shows that a
            // press goes to one widget and is not passed up to the parent.
            var panel = Button(s, canvas, "Panel", 0f, 0f, 540f, 900f);
            Button(s, panel.gameObject, "Inner", 100f, 100f);
        });
        Pointer(game, 150f, 125f, true);
        Pointer(game, 150f, 125f, false);
        Assert.Equal(["press Inner", "release Inner", "click Inner"], _events);
    }

    [Fact]
    public void A_canvas_sorted_higher_is_above_one_made_later()
    {
        var game = new TestGame(s =>
        {
            // "Popup" is made first, so creation order alone would put "Hud" on top; the sorting
            // order, 10 against 0, has to decide.
            Button(s, Canvas(s, "Popup", order: 10), "Popup", 100f, 100f);
            Button(s, Canvas(s, "Hud", order: 0), "Hud", 100f, 100f);
        });
        Pointer(game, 150f, 125f, true);
        Pointer(game, 150f, 125f, false);
        Assert.Equal(["press Popup", "release Popup", "click Popup"], _events);
    }

    [Fact]
    public void An_image_that_stops_the_pointer_hides_the_button_below()
    {
        var game = new TestGame(s =>
        {
            var canvas = Canvas(s);
            Button(s, canvas, "Play", 100f, 100f);
            // The blocker comes after "Play" in the hierarchy and so lies above it. It has no
            // button, so the press ends there without an event and does not fall through.
            Widget(s, canvas, "Blocker", 0f, 0f, 540f, 900f).AddComponent<UiImage>().RaycastTarget = true;
            Widget(s, canvas, "Decoration", 0f, 0f, 540f, 900f).AddComponent<UiImage>();
        });
        Pointer(game, 150f, 125f, true);
        Pointer(game, 150f, 125f, false);
        Assert.Empty(_events);
    }

    [Fact]
    public void An_inactive_panels_buttons_are_not_hit_and_the_one_below_is()
    {
        GameObject panel = null!;
        var game = new TestGame(s =>
        {
            var canvas = Canvas(s);
            Button(s, canvas, "Below", 100f, 100f);
            panel = Widget(s, canvas, "Panel", 0f, 0f, 540f, 900f, active: false);
            // "Hidden" is active itself; only its parent keeps it from being hit. Once the panel
            // is shown it wins, being later in the hierarchy over the same rectangle.
            Button(s, panel, "Hidden", 100f, 100f);
        });
        Pointer(game, 150f, 125f, true);
        Pointer(game, 150f, 125f, false);
        Assert.Equal(["press Below", "release Below", "click Below"], _events);

        _events.Clear();
        panel.SetActive(true);
        Pointer(game, 150f, 125f, true);
        Pointer(game, 150f, 125f, false);
        Assert.Equal(["press Hidden", "release Hidden", "click Hidden"], _events);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gives_nothing()
    {
        var game = new TestGame(s => Button(s, Canvas(s), "Ok", 100f, 100f).Interactable = false);
        Pointer(game, 150f, 125f, true);
        Pointer(game, 150f, 125f, false);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_button_hidden_while_held_is_released_without_a_click()
    {
        UiButton left = null!;
        var game = new TestGame(s => left = Button(s, Canvas(s), "Left", 100f, 100f));
        Pointer(game, 150f, 125f, true);
        left.gameObject.SetActive(false);
        // No frame has been stepped since the object was hidden, so hiding lets go of the button
        // at once. The pointer-up that follows no longer belongs to a held button and gives no
        // click.
        Assert.False(left.IsHeld);
        Pointer(game, 150f, 125f, false);
        Assert.Equal(["press Left", "release Left"], _events);
    }

    [Theory]
    [InlineData(Key.Space, Key.None, Key.Space)]
    [InlineData(Key.Space, Key.Enter, Key.Enter)]
    public void A_hotkey_press_and_release_give_press_release_click(Key hotkey, Key hotkey2, Key pressed)
    {
        var game = new TestGame(s =>
        {
            var b = Button(s, Canvas(s), "Fire", 100f, 100f);
            b.Hotkey = hotkey;
            b.Hotkey2 = hotkey2;
        });
        // The pointer is never placed on the button in this test, so the click must come from the
        // key alone.
        game.Step(i => i.SetKey(pressed, true));
        Assert.Equal(["press Fire"], _events);
        game.Step(i => i.SetKey(pressed, true));
        Assert.Equal(["press Fire"], _events);
        game.Step(i => i.SetKey(pressed, false));
        Assert.Equal(["press Fire", "release Fire", "click Fire"], _events);
    }

    [Fact]
    public void A_hotkey_does_nothing_for_a_button_on_an_inactive_panel()
    {
        var game = new TestGame(s =>
        {
            var panel = Widget(s, Canvas(s), "Panel", 0f, 0f, 540f, 900f, active: false);
            Button(s, panel, "Fire", 100f, 100f).Hotkey = Key.Space;
        });
        game.Step(i => i.SetKey(Key.Space, true));
        game.Step(i => i.SetKey(Key.Space, false));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void An_images_fill_amount_is_kept_between_zero_and_one(float given, float kept)
    {
        // Math.Clamp hands NaN back, since NaN fails every comparison, so NaN needs its own case
        // and becomes 0. The infinities simply end at the nearer bound.
        var image = new UiImage { FillAmount = given };
        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_by_the_pointers_x_movement_within_its_limits()
    {
        UiScrollView view = null!;
        var game = new TestGame(s =>
        {
            var canvas = Canvas(s);
            var viewObject = Widget(s, canvas, "Shop", 0f, 300f, 540f, 300f);
            view = viewObject.AddComponent<UiScrollView>();
            var content = Widget(s, viewObject, "Content", 0f, 0f, 1600f, 300f);
            view.Content = content;
            view.MinX = -1000f;
            view.MaxX = 0f;
            view.ContentPosition = new Vector2(-100f, 0f);
        });
        // A press inside the view captures the pointer at once, but it is no drag until the
        // pointer has moved.
        Pointer(game, 300f, 450f, true);
        Assert.False(view.IsDragging);
        Assert.True(game.Runtime.Ui.PointerCaptured);

        // Moving 50 to the left takes the content from −100 to −150; the 5 units in y have no
        // effect.
        Pointer(game, 250f, 455f, true);
        Assert.True(view.IsDragging);
        Assert.Equal(new Vector2(-150f, 0f), view.ContentPosition);

        // This move of −2250 would put the content at −2400, so it stops at MinX. The next one,
        // 5000 to the right, stops at MaxX in the same way.
        Pointer(game, -2000f, 800f, true);
        Assert.Equal(new Vector2(-1000f, 0f), view.ContentPosition);

        Pointer(game, 3000f, 800f, true);
        Assert.Equal(new Vector2(0f, 0f), view.ContentPosition);

        // Movement is added to the limited position frame by frame, so turning back takes effect
        // at once: 0 − 100 = −100. Measured from the press at x 300, the pointer would still be
        // 2600 to the right and the content would stay at the limit.
        Pointer(game, 2900f, 800f, true);
        Assert.Equal(new Vector2(-100f, 0f), view.ContentPosition);

        Pointer(game, 2900f, 800f, false);
        Assert.False(view.IsDragging);
        Pointer(game, 100f, 450f, false);
        Assert.Equal(new Vector2(-100f, 0f), view.ContentPosition);
    }

    /// <summary>A full-width strip at y 300..600 whose content (at x −100) holds a button over canvas x 150..250.</summary>
    private (UiScrollView View, UiButton Item) Strip(GameScene s)
    {
        var viewObject = Widget(s, Canvas(s), "Strip", 0f, 300f, 540f, 300f);
        var view = viewObject.AddComponent<UiScrollView>();
        var content = Widget(s, viewObject, "Content", 0f, 0f, 1600f, 300f);
        view.Content = content;
        view.MinX = -1000f;
        view.MaxX = 0f;
        view.ContentPosition = new Vector2(-100f, 0f);
        // On the canvas the item starts at x 250 − 100 = 150 and y 300 + 100 = 400, so a pointer
        // at y 450 and x 200 hits it.
        var item = Button(s, content, "Item", 250f, 100f, 100f, 100f);
        return (view, item);
    }

    // The pointer goes down at x 200 (on the item) and moves sideways by each step in turn, then comes up where it is.
    [Theory]
    [InlineData(new[] { 3f, 4f }, -100f, "press Item,release Item,click Item")]
    [InlineData(new[] { -8f }, -100f, "press Item,release Item,click Item")]
    [InlineData(new[] { 5f, -5f, 7f }, -100f, "press Item,release Item,click Item")]
    [InlineData(new[] { 9f }, -91f, "press Item,release Item")]
    [InlineData(new[] { 4f, 10f, 30f }, -56f, "press Item,release Item")]
    [InlineData(new[] { -40f, 40f }, -100f, "press Item,release Item")]
    public void A_press_on_a_strip_item_is_a_click_until_the_pointer_moves_past_the_drag_threshold(float[] moves, float contentX, string events)
    {
        UiScrollView view = null!;
        var game = new TestGame(s => view = Strip(s).View);
        Pointer(game, 200f, 450f, true);
        var x = 200f;
        foreach (var dx in moves)
        {
            x += dx;
            // By the rows above, 8 units are still a click and 9 are a drag. The distance is taken
            // from the press point and not along the path: 5, −5, 7 travels 17 units but ends only
            // 7 away.
            Pointer(game, x, 455f, true);
        }
        // Read before the pointer comes up, because the release clears IsDragging.
        var dragged = view.IsDragging;
        Pointer(game, x, 455f, false);

        Assert.Equal(events.Split(','), _events);
        // A drag applies the whole distance from the press, including the part inside the
        // threshold: 4 + 10 + 30 = 44 and −100 + 44 = −56. The row −40, 40 ends where it began,
        // yet it stays a drag and gives no click.
        Assert.Equal(new Vector2(contentX, 0f), view.ContentPosition);
        Assert.Equal(!events.Contains("click", StringComparison.Ordinal), dragged);
        Assert.False(view.IsDragging);
        Assert.False(game.Runtime.Ui.PointerCaptured);
    }

    [Fact]
    public void A_drag_that_begins_on_a_strip_item_lets_go_of_it_at_once_and_the_strip_follows_the_pointer()
    {
        UiScrollView view = null!;
        UiButton item = null!;
        var game = new TestGame(s => (view, item) = Strip(s));
        Pointer(game, 200f, 450f, true);
        Assert.True(item.IsHeld);
        // At x 170 the pointer is still over the item, so it is the start of the drag, not leaving
        // the item, that releases it.
        Pointer(game, 170f, 450f, true);
        Assert.False(item.IsHeld);
        Assert.Equal(["press Item", "release Item"], _events);
        Assert.Equal(new Vector2(-130f, 0f), view.ContentPosition);
        Assert.True(game.Runtime.Ui.PointerCaptured);
        Pointer(game, 120f, 450f, true);
        Assert.Equal(new Vector2(-180f, 0f), view.ContentPosition);
        // The item has moved along with the content and now spans x 70 to 170, so the pointer
        // comes up right on it. There is still no click, because the item was let go when the drag
        // began.
        Pointer(game, 120f, 450f, false);
        Assert.Equal(["press Item", "release Item"], _events);
    }

    [Fact]
    public void A_wobble_within_the_threshold_on_the_strip_itself_leaves_it_where_it_was()
    {
        UiScrollView view = null!;
        var game = new TestGame(s => view = Strip(s).View);
        // The item ends at x 250, so this press lands on the strip and not on the button.
        Pointer(game, 450f, 450f, true);
        // The pointer moves 20 in y, well past the threshold, but only the 6 in x count.
        Pointer(game, 456f, 470f, true);
        Pointer(game, 444f, 440f, true);
        Assert.False(view.IsDragging);
        Pointer(game, 444f, 440f, false);
        Assert.Equal(new Vector2(-100f, 0f), view.ContentPosition);
        Assert.Empty(_events);
    }

    // Fire is held by Space and by the pointer at once, in either order, and let go in either order: one press, one
    // release when the second holder lets go, and the click only when that was a release on the button.
    [Theory]
    [InlineData("key down,pointer down,pointer up,key up", "press Fire|||release Fire,click Fire")]
    [InlineData("key down,pointer down,key up,pointer up", "press Fire|||release Fire,click Fire")]
    [InlineData("pointer down,key down,key up,pointer up", "press Fire|||release Fire,click Fire")]
    [InlineData("pointer down,key down,pointer up,key up", "press Fire|||release Fire,click Fire")]
    public void A_button_held_by_its_hotkey_and_the_pointer_at_once_is_pressed_and_released_once(string steps, string expected)
    {
        UiButton fire = null!;
        var game = new TestGame(s =>
        {
            fire = Button(s, Canvas(s), "Fire", 100f, 100f);
            fire.Hotkey = Key.Space;
        });
        // Each step changes one of these two and the frame sends both, so the other holder stays
        // exactly as it was.
        var key = false;
        var pointer = false;
        var seen = new List<string>();
        foreach (var step in steps.Split(','))
        {
            if (step.StartsWith("key", StringComparison.Ordinal)) key = step.EndsWith("down", StringComparison.Ordinal);
            else pointer = step.EndsWith("down", StringComparison.Ordinal);
            // Clearing before each frame makes each part between the bars of the expected string
            // one frame's events: the press, two frames with nothing, then release and click.
            _events.Clear();
            game.Step(i =>
            {
                i.SetKey(Key.Space, key);
                i.SetPointer(new Vector2(150f, 125f));
                i.SetMouseButton(0, pointer);
            });
            seen.Add(string.Join(",", _events));
            // The button counts as held for as long as either holder is down.
            Assert.Equal(key || pointer, fire.IsHeld);
        }
        Assert.Equal(expected, string.Join("|", seen));
    }

    // The desktop pauses the loop; a control the player let go of meanwhile must not stay held once the game goes on
    // (the plane would keep firing), and it must not click either: the release happened under the pause veil.
    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    public void A_button_let_go_during_a_pause_is_released_without_a_click_when_the_game_goes_on(string how)
    {
        UiButton fire = null!;
        var game = new TestGame(s =>
        {
            fire = Button(s, Canvas(s), "Fire", 100f, 100f);
            fire.Hotkey = Key.Space;
        });
        void Hold(bool down) => game.Step(i =>
        {
            // The pointer is on the button in both cases, so the missing click cannot be put down
            // to a release elsewhere.
            i.SetPointer(new Vector2(150f, 125f));
            if (how == "pointer") i.SetMouseButton(0, down);
            else i.SetKey(Key.Space, down);
        });
        Hold(true);
        Assert.Equal(["press Fire"], _events);
        game.Loop.Paused = true;
        Hold(true);
        Hold(false);
        Hold(false);
        Assert.Equal(["press Fire"], _events);
        // Input sent during the pause has not reached the button, so it still counts as held
        // although the control is already up.
        Assert.True(fire.IsHeld);

        game.Loop.Paused = false;
        // The first frame after the pause finds the control up and lets go of the button, leaving
        // out the click.
        Hold(false);
        Assert.Equal(["press Fire", "release Fire"], _events);
        Assert.False(fire.IsHeld);
        Assert.False(game.Runtime.Ui.PointerCaptured);
    }

    [Fact]
    public void Nothing_pressed_during_a_pause_reaches_the_widgets_and_a_drag_let_go_during_it_ends()
    {
        UiScrollView view = null!;
        UiButton ok = null!;
        var game = new TestGame(s =>
        {
            view = Strip(s).View;
            // This button lies at y 100 to 150, clear of the strip at 300 to 600, so neither
            // canvas covers the other where the test points.
            ok = Button(s, Canvas(s, "Menu"), "Ok", 100f, 100f);
            ok.Hotkey = Key.Enter;
        });
        Pointer(game, 450f, 450f, true);
        // 50 to the left is past the threshold, so the drag starts and the content goes from −100
        // to −150.
        Pointer(game, 400f, 450f, true);
        Assert.True(view.IsDragging);
        game.Loop.Paused = true;
        Pointer(game, 400f, 450f, false);
        game.Step(i => i.SetKey(Key.Enter, true));
        game.Step(i => i.SetKey(Key.Enter, false));
        Pointer(game, 150f, 125f, true);
        game.Loop.Paused = false;

        // The mouse went down during the pause and is still down now. That is not a new press,
        // even with the pointer on "Ok", so the release after it gives nothing either.
        Pointer(game, 150f, 125f, true);
        Assert.False(view.IsDragging);
        Assert.False(ok.IsHeld);
        Pointer(game, 150f, 125f, false);
        Assert.Empty(_events);
        // The content stays where the pause found it. Had the drag gone on, the pointer's move
        // from 400 to 150 would have carried it to −400.
        Assert.Equal(new Vector2(-150f, 0f), view.ContentPosition);
    }

    [Fact]
    public void Widget_rectangles_follow_anchor_pivot_and_stretch()
    {
        UiRect centred = null!, corner = null!, stretched = null!;
        var game = new TestGame(s =>
        {
            var canvas = Canvas(s);
            centred = s.CreateObject("Centred", canvas).AddComponent<UiRect>();
            centred.Size = new Vector2(200f, 100f);
            corner = s.CreateObject("Corner", canvas).AddComponent<UiRect>();
            corner.Anchor = new Vector2(1f, 1f);
            corner.Pivot = new Vector2(1f, 1f);
            corner.Position = new Vector2(-10f, -20f);
            corner.Size = new Vector2(50f, 40f);
            stretched = s.CreateObject("Inset", centred.gameObject).AddComponent<UiRect>();
            stretched.Stretch = true;
            stretched.Position = new Vector2(5f, 10f);
        });
        game.Step();
        // Anchor and pivot are left alone here, which centres the widget: (540 − 200) / 2 = 170
        // and (900 − 100) / 2 = 400.
        Assert.Equal(new RectF(170f, 400f, 200f, 100f), centred.ScreenRect);
        // With anchor and pivot both at the bottom right, Position moves that corner: 540 − 10 −
        // 50 = 480 and 900 − 20 − 40 = 840.
        Assert.Equal(new RectF(480f, 840f, 50f, 40f), corner.ScreenRect);
        // Under Stretch, Position is a margin on both sides of the parent: x 170 + 5 = 175 and
        // width 200 − 2 × 5 = 190, y 400 + 10 = 410 and height 100 − 2 × 10 = 80.
        Assert.Equal(new RectF(175f, 410f, 190f, 80f), stretched.ScreenRect);
    }

    [Fact]
    public void A_failing_listener_is_counted_and_the_frame_and_the_other_listeners_go_on()
    {
        var calls = new List<string>();
        var game = new TestGame(s =>
        {
            var b = Button(s, Canvas(s), "Ok", 100f, 100f);
            // This listener stands between the one Button added and the next, so an entry from
            // each side of it shows that the remaining listeners are still called.
            b.Clicked.AddListener(() => throw new InvalidOperationException("click handler broke"));
            b.Clicked.AddListener(() => _events.Add("second click listener"));
            b.Hotkey = Key.Enter;
            b.Pressed.AddListener(() => throw new InvalidOperationException("press handler broke"));
            // The recorder gets its own list, so that its frame entries do not mix with the button
            // events.
            s.CreateObject("Game").Rec(calls);
        });
        Pointer(game, 150f, 125f, true);
        calls.Clear();
        Pointer(game, 150f, 125f, false);

        // Skip(1) leaves out "press Ok" from the frame before.
        Assert.Equal(["release Ok", "click Ok", "second click listener"], _events.Skip(1));
        Assert.Equal(["physics Game", "frame Game"], calls);
        // One exception comes from the press and one from the click.
        Assert.Equal(2, game.Runtime.ExceptionCount);
        Assert.True(game.Log.Contains("click handler broke"));

        // The button still works after both failures: a new press, this time by key, is recorded
        // and then throws the third exception.
        game.Step(i => i.SetKey(Key.Enter, true));
        Assert.Equal(3, game.Runtime.ExceptionCount);
        Assert.Equal("press Ok", _events[^1]);
    }
}
