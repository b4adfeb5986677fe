using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Combat;

/// <summary>A collectible put down where the plane already is, right after the plane took the previous one there.</summary>
public sealed class SameSpotContactTests
{
    private static void PutOnPlane(GameObject o)
    {
        o.Position = new Vector3(0f, 0f, 0f);
        o.SetActive(true);
        o.GetComponent<PointController>()?.BasicSettings();
        o.GetComponent<PickUpController>()?.BasicSettings();
    }

    [Fact]
    public void A_star_placed_again_at_once_where_the_plane_took_one_is_collected()
    {
        using var s = new CombatScene();
        s.StartRun();
        s.Step();
        s.Spawner.currentPoints = 3f; // the director tops up no stars of its own meanwhile
        s.Gm.hiScore = 1000;
        s.Gm.currentScore = 0;

        var first = s.Pool.GetPoints()!;
        PutOnPlane(first);
        s.Step();
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, s.Gm.currentStars);

        // The pool hands out the lowest free star: the one just taken, at the very spot, with no tick in between.
        var second = s.Pool.GetPoints()!;
        Assert.Same(first, second);
        PutOnPlane(second);
        s.Step();
        Assert.False(second.ActiveInHierarchy);
        Assert.Equal(2, s.Gm.currentStars);
        Assert.Equal(4, s.Gm.currentScore);
    }

    [Theory]
    [InlineData("missile")]
    [InlineData("mine")]
    public void A_power_up_placed_again_at_once_where_the_plane_took_one_is_collected(string kind)
    {
        using var s = new CombatScene(new CombatSetup { Missiles = 3, Mines = 3 });
        s.StartRun();
        s.Step();
        GameObject Next() => kind == "missile" ? s.Pool.GetMissilePickUps()! : s.Pool.GetMinePickUps()!;
        int Count() => kind == "missile" ? s.Plane!.currentMissiles : s.Plane!.currentMines;
        if (kind == "missile") s.Plane!.currentMissiles = 0;
        else s.Plane!.currentMines = 0;

        var first = Next();
        PutOnPlane(first);
        s.Step();
        Assert.Equal(1, Count());
        var second = Next();
        PutOnPlane(second);
        s.Step();
        Assert.False(second.ActiveInHierarchy);
        Assert.Equal(2, Count());
    }
}
