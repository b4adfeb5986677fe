/*
 * Checks where the edge signs for stars, missiles and pick-ups end up on the canvas. One test lets
 * an autopilot play a long run and inspects the active signs after each tick; another puts a
 * single star off screen at chosen places and examines its sign. Both turn a sign's world position
 * into a canvas rectangle with the current camera, then compare it with the canvas bounds and the
 * HUD areas held by the keep-out component. The last test ties those areas to the authored list of
 * names.
 */
using System.Numerics;
using Skyburst.Bot;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Authoring;
using Skyburst.Game.Indicators;
using Skyburst.Game.Tests.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.World;

/// <summary>Edge signs stay off the HUD and inside the canvas, and point at what they show.</summary>
public sealed class SignKeepOutTests
{
    /// <summary>
    /// The camera must be from the same frame as the sign, since the canvas place depends on both.
    /// The half size is 4 units less than HalfSign, so an overlap of up to 4 units by the full
    /// square is tolerated.
    /// </summary>
    private static RectF SignRect(GameObject sign, Vector3 camera)
    {
        var c = SignKeepOut.ToCanvas(sign.Position, camera);
        const float h = SignKeepOut.HalfSign - 4f;
        return new RectF(c.X - h, c.Y - h, 2 * h, 2 * h);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not meet: one ending at
    /// X 100 and one starting at X 100 are apart.
    /// </summary>
    private static bool Meet(RectF a, RectF b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private static IEnumerable<GameObject> ShownSigns(ObjectPooling pool) =>
        pool.PointSignList.Concat(pool.MissileSignList).Concat(pool.PickUpSignList).Where(s => s.ActiveInHierarchy);

    [Fact]
    public void Over_a_long_bot_run_no_sign_is_ever_on_the_HUD_or_cut_by_the_canvas_edge()
    {
        using var g = new GuiGame(seed: 5);
        var pilot = new Autopilot();
        g.H.BeforeFrame = pilot.Drive;
        var checkedSigns = 0;
        var moved = 0;
        var faults = new List<string>();
        // The limit is 14,400 ticks, or 240 seconds at 60 a second. It stops early once five
        // faults are collected, which keeps the failure message readable.
        for (var frame = 0; frame < 60 * 240 && faults.Count < 5; frame++)
        {
            g.H.Tick();
            if (!g.Gui.GameStarted) continue;
            // Each retry builds the scene anew: this frame's keep-out and camera.
            var keepOut = SignKeepOut.instance!;
            var cam = g.H.Runtime.Camera!.gameObject.Position;
            foreach (var sign in ShownSigns(ObjectPooling.instance!))
            {
                checkedSigns++;
                var r = SignRect(sign, cam);
                if (r.X < 0 || r.Y < 0 || r.Right > GameCanvas.Width || r.Bottom > GameCanvas.Height)
                    faults.Add($"frame {frame}: {sign.Name} at {r} leaves the canvas");
                foreach (var area in keepOut.areas)
                {
                    // An inactive area, or one without width, covers nothing on the screen, so a
                    // sign may lie there.
                    if (!area.gameObject.ActiveInHierarchy || area.ScreenRect.W <= 0f) continue;
                    if (Meet(r, area.ScreenRect)) faults.Add($"frame {frame}: {sign.Name} at {r} covers {area.gameObject.Name} {area.ScreenRect}");
                }
                if (Math.Abs(sign.Rotation) > 0.01f) moved++;
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Without this floor the test would pass on a run that hardly showed a sign.
        Assert.True(checkedSigns > 2000, "only " + checkedSigns + " sign frames were seen");
        Assert.True(moved > 0, "no sign ever turned toward what it shows");
    }

    public static TheoryData<string, float, float> Places => new()
    {
        // Owner far off on each side and corner of a player at the origin, camera on the player.
        { "left", -9f, 0.2f },
        { "right", 9f, -0.3f },
        { "top", 0.1f, 12f },
        { "bottom", -0.5f, -12f },
        { "bottom left, under the turn buttons", -2f, -12f },
        { "bottom right, under the fire button", 2.2f, -12f },
        { "top left, on the star counter", -9f, 12f },
        { "top right, on the health bar", 9f, 12f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_sign_placed_on_the_HUD_moves_to_the_nearest_free_place_of_its_side_and_points_at_its_owner(string where, float x, float y)
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        var plane = g.Plane!.gameObject;
        plane.Position = Vector3.Zero;
        // With no speed the plane stays at the origin, so x and y are also the star's offset from
        // the player. The 30 ticks give the camera time to come to rest there.
        g.Plane.moveSpeed = 0f;
        g.H.Tick(30);
        var camera = g.H.Runtime.Camera!.gameObject;
        var star = ObjectPooling.instance!.GetPoints()!;
        star.SetActive(true);
        star.GetComponent<PointController>()!.BasicSettings();
        star.Position = new Vector3(x, y, 0f);
        g.H.Tick();
        // The star is put back so that the next tick, whose sign is examined, works from the exact
        // x and y.
        star.Position = new Vector3(x, y, 0f);
        g.H.Tick();

        var sign = ObjectPooling.instance.PointSignList.Single(s => s.ActiveInHierarchy);
        var cam = camera.Position;
        var r = SignRect(sign, cam);
        var keepOut = g.H.Object("SignKeepOut").GetComponent<SignKeepOut>()!;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= GameCanvas.Width && r.Bottom <= GameCanvas.Height, where + ": cut by the edge: " + r);
        foreach (var area in keepOut.areas) Assert.False(Meet(r, area.ScreenRect), where + ": on " + area.gameObject.Name);

        // On the owner's side of the screen: the sign's offset from the screen's middle has the owner's signs.
        var c = SignKeepOut.ToCanvas(sign.Position, cam);
        // Canvas Y grows downward and world Y upward, so Y is subtracted the other way round to
        // give both offsets the same sense.
        var off = new Vector2(c.X - GameCanvas.Width / 2, GameCanvas.Height / 2 - c.Y);
        // An axis is checked only when the owner is clearly off on that side. For (-2, -12) the X
        // check is skipped, as the sign may slide sideways off the buttons, while the Y check
        // holds.
        if (MathF.Abs(x) > 3f) Assert.Equal(MathF.Sign(x), MathF.Sign(off.X));
        if (MathF.Abs(y) > 5f) Assert.Equal(MathF.Sign(y), MathF.Sign(off.Y));

        // The tip (the picture's top) points at the star.
        var up = sign.Up;
        var to = Vector2.Normalize(new Vector2(x - sign.Position.X, y - sign.Position.Y));
        // A dot product of 0.99 between unit vectors allows an error of about 8 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(up), to) > 0.99f, where + ": the sign points elsewhere");
    }

    [Fact]
    public void Every_HUD_area_named_exists_in_the_game_screen()
    {
        using var g = new GuiGame(quietSky: true);
        var keepOut = g.H.Object("SignKeepOut").GetComponent<SignKeepOut>()!;
        // The sequences are compared in order, so a missing, extra or reordered area fails.
        Assert.Equal(UiAuthoring.HudAreaNames, keepOut.areas.Select(a => a.gameObject.Name));
    }
}
