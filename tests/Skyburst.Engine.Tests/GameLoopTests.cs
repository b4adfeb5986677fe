/*
 * Steps a TestGame by hand and checks what one turn of the loop does with time, pausing, input and
 * drawing. Rec attaches a recorder that writes the engine's calls to a shared list, so order and
 * absence of calls can be compared. Tests made with draw: true also get a recording backend, whose
 * last frame lists what was drawn and where. The axis test needs no game and works on an
 * InputState alone.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests;

public class GameLoopTests
{
    private readonly List<string> _calls = new();

    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(1f, GameLoop.MaxFrameTime)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Frame_time_is_kept_between_zero_and_the_cap(float given, float used)
    {
        // A frame time that is negative, NaN or infinite becomes 0, while one that is merely too
        // long is cut to MaxFrameTime.
        var game = new TestGame(s => s.CreateObject("A").Rec(_calls));
        game.Step(dt: given);
        Assert.Equal(used, game.Runtime.Clock.DeltaTime);
        Assert.Equal(used, game.Runtime.Clock.Time, 6);
        // The frame is counted even when its time was brought down to 0.
        Assert.Equal(1, game.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void A_paused_loop_only_draws()
    {
        var game = new TestGame(s => s.CreateObject("A").Rec(_calls), draw: true);
        game.Step();
        game.Loop.Paused = true;
        // Clears what loading and the first frame recorded, so anything found after the pause was
        // called during it.
        _calls.Clear();
        game.Steps(5);
        Assert.Empty(_calls);
        // One frame before the pause and five during it were drawn, yet the clock counts only the
        // first.
        Assert.Equal(6, game.Backend!.FrameCount);
        Assert.Equal(1, game.Runtime.Clock.FrameCount);
        Assert.Equal(1f / 60f, game.Runtime.Clock.Time, 6);

        game.Loop.Paused = false;
        game.Step();
        // Exactly one physics tick and one frame, in that order: the time spent paused is not
        // caught up.
        Assert.Equal(["physics A", "frame A"], _calls);
    }

    [Fact]
    public void Pressed_and_released_hold_only_in_the_frame_of_the_change()
    {
        var seen = new List<string>();
        // Adds one entry a frame, with pressed, held and released for the key and then for the
        // pointer.
        var game = new TestGame(s => s.CreateObject("A").Rec(_calls).On("frame", r =>
            seen.Add($"{r.Input.WasPressed(Key.Space)}/{r.Input.IsDown(Key.Space)}/{r.Input.WasReleased(Key.Space)}"
                     + $" {r.Input.PointerPressed}/{r.Input.PointerHeld}/{r.Input.PointerReleased}")));
        game.Step(i => { i.SetKey(Key.Space, true); i.SetMouseButton(0, true); });
        // Reporting a key that is already down must not count as a new press, so only held stays
        // true here.
        game.Step(i => { i.SetKey(Key.Space, true); i.SetMouseButton(0, true); });
        game.Step(i => { i.SetKey(Key.Space, false); i.SetMouseButton(0, false); });
        game.Step();
        Assert.Equal(
            ["True/True/False True/True/False", "False/True/False False/True/False", "False/False/True False/False/True", "False/False/False False/False/False"],
            seen);
    }

    /// <summary>
    /// Opposite keys cancel to 0, the stick is limited to the range -1 to 1 (-3 gives -1), and a
    /// held key beats the stick: A with the stick at 0.4 gives -1, not -0.6.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Left }, 0f, -1f)]
    [InlineData(new[] { Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new Key[0], 0.4f, 0.4f)]
    [InlineData(new Key[0], -3f, -1f)]
    [InlineData(new[] { Key.A }, 0.4f, -1f)]
    public void The_horizontal_axis_merges_keys_and_the_stick(Key[] held, float stick, float axis)
    {
        var input = new InputState();
        foreach (var k in held) input.SetKey(k, true);
        input.SetAnalogAxis(stick);
        Assert.Equal(axis, input.TurnAxis);
        // Must clear the stick as well as the keys, or the case with only the stick at 0.4 would
        // still read 0.4.
        input.ReleaseAll();
        Assert.Equal(0f, input.TurnAxis);
    }

    [Fact]
    public void Sprites_are_drawn_by_drawing_order_then_order_of_making_and_hidden_ones_are_skipped()
    {
        GameObject hidden = null!;
        var game = new TestGame(s =>
        {
            var camera = s.CreateObject("Camera");
            camera.AddComponent<Camera2D>();
            SpriteRenderer Sprite(string name, int order, float x = 0f)
            {
                var o = s.CreateObject(name);
                o.Position = new Vector3(x, 0f, 0f);
                var r = o.AddComponent<SpriteRenderer>();
                r.Sprite = new Sprite(name, null, 0, 0);
                r.SortingOrder = order;
                return r;
            }
            Sprite("cloud", 5);
            Sprite("sky", -10);
            Sprite("plane", 5);
            hidden = Sprite("hidden", 0).gameObject;
            // At x = 100 this lies far outside the six units the camera shows, so it is expected
            // to be left out although it is active.
            Sprite("far away", 0, 100f);
        }, draw: true);
        hidden.SetActive(false);
        game.Step();

        var drawn = game.Backend!.LastFrame.Where(c => c.Kind == "sprite").Select(c => c.Name).ToList();
        // Sky comes first with order -10 though it was made second; cloud and plane share order 5
        // and keep the order in which they were made.
        Assert.Equal(["sky", "cloud", "plane"], drawn);
    }

    [Fact]
    public void The_camera_maps_six_world_units_across_the_canvas()
    {
        var game = new TestGame(s =>
        {
            var camera = s.CreateObject("Camera");
            // The camera is off the origin so that its position has to be subtracted: the plane at
            // (2, 2) is one unit right of and above it, which puts it at (360, 360) on a canvas
            // centred on (270, 450).
            camera.Position = new Vector3(1f, 1f, 0f);
            camera.AddComponent<Camera2D>();
            var o = s.CreateObject("Plane");
            o.Position = new Vector3(2f, 2f, 0f);
            o.AddComponent<SpriteRenderer>().Sprite = new Sprite("plane", null, 0, 0);
        }, draw: true);
        game.Step();
        var call = Assert.Single(game.Backend!.LastFrame, c => c.Kind == "sprite");
        // One world unit is 90 canvas units; y grows downwards on the canvas.
        Assert.Equal(new Vector2(270f + 90f, 450f - 90f), call.Rect.Centre);
        Assert.Equal(90f, call.Rect.W, 3);
    }
}
