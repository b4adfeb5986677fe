using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Combat;

/// <summary>What touching the player's plane does: stars, the six power-ups, and anything else.</summary>
public sealed class ContactTests
{
    /// <summary>Puts a pooled collectible onto the plane the way the director places one; the contact comes with the next physics tick.</summary>
    private static GameObject Touch(CombatScene s, GameObject o)
    {
        // A frame without it first: a pooled object taken back in the last tick and put down at the same spot again
        // would otherwise still count as touching from before.
        s.Step();
        o.Position = new Vector3(0f, 0f, 0f);
        o.SetActive(true);
        o.GetComponent<PointController>()?.BasicSettings();
        o.GetComponent<PickUpController>()?.BasicSettings();
        s.Step();
        return o;
    }

    private static CombatScene Running(CombatSetup? setup = null)
    {
        var s = new CombatScene(setup);
        s.StartRun();
        s.Step();
        return s;
    }

    [Fact]
    public void A_star_scores_two_adds_to_the_balance_saves_and_refreshes_both_texts()
    {
        using var s = Running();
        s.Spawner.currentPoints = 3f;
        var stars = s.Gm.stars;
        s.Gm.hiScore = 1000; // so that the time score's record keeping saves nothing meanwhile
        var saves = s.Gm.Store!.SavesWritten;
        s.Gm.currentScore = 7;
        var star = Touch(s, s.Pool.GetPoints()!);

        Assert.False(star.ActiveInHierarchy);
        Assert.Equal(9, s.Gm.currentScore);
        Assert.Equal(1, s.Gm.currentStars);
        Assert.Equal(stars + 1, s.Gm.stars);
        Assert.Equal(saves + 1, s.Gm.Store.SavesWritten);
        Assert.Equal("1", s.Gui.starCountText!.Text);
        Assert.Equal("9", s.Gui.timeText!.Text);
        Assert.Equal(2f, s.Spawner.currentPoints);

        // The balance is in the save file at once.
        Assert.True(s.Gm.Store.Load(out var saved) == Skyburst.Game.Core.SaveFileStore.LoadOutcome.Loaded);
        Assert.Equal(stars + 1, saved!.getStars());
    }

    [Fact]
    public void Stars_and_score_stop_at_the_largest_count_instead_of_wrapping_round_and_that_is_saved()
    {
        using var s = Running();
        s.Spawner.currentPoints = 3f;
        s.Gm.stars = int.MaxValue - 1;
        s.Gm.hiScore = int.MaxValue; // no record to keep meanwhile
        s.Gm.currentScore = int.MaxValue - 3;
        Touch(s, s.Pool.GetPoints()!);
        Touch(s, s.Pool.GetPoints()!);

        Assert.Equal(int.MaxValue, s.Gm.stars);
        Assert.Equal(int.MaxValue, s.Gm.currentScore);
        Assert.Equal(2, s.Gm.currentStars);
        Assert.True(s.Gm.Store!.Load(out var saved) == Skyburst.Game.Core.SaveFileStore.LoadOutcome.Loaded);
        Assert.Equal(int.MaxValue, saved!.getStars());

        // The time score of the run stops there too.
        s.Seconds(3f);
        Assert.Equal(int.MaxValue, s.Gm.currentScore);
    }

    [Theory]
    [InlineData(5, 2, 7)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 2, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 1, -2, int.MinValue)]
    [InlineData(-3, 5, 2)]
    public void A_counter_saturates_at_either_end(int value, int amount, int expected) =>
        Assert.Equal(expected, Skyburst.Game.Core.Counter.Plus(value, amount));

    [Fact]
    public void The_double_gun_replaces_the_single_gun_for_good()
    {
        using var s = Running();
        var pickUp = Touch(s, s.Pool.GetDoubleBulletPickUps()!);
        Assert.False(pickUp.ActiveInHierarchy);
        Assert.False(s.Gun1!.ActiveSelf);
        Assert.True(s.Gun2!.ActiveSelf);

        var second = Touch(s, s.Pool.GetDoubleBulletPickUps()!);
        Assert.False(second.ActiveInHierarchy);
        Assert.False(s.Gun1.ActiveSelf);
        Assert.True(s.Gun2.ActiveSelf);
    }

    [Fact]
    public void The_shield_and_the_escorts_come_up_and_a_second_shield_changes_nothing()
    {
        using var s = Running();
        Assert.False(s.Shield!.ActiveSelf);
        Assert.False(s.Escorts!.ActiveSelf);
        var shield = Touch(s, s.Pool.GetShieldPickUps()!);
        Assert.False(shield.ActiveInHierarchy);
        Assert.True(s.Shield.ActiveSelf);

        var again = Touch(s, s.Pool.GetShieldPickUps()!);
        Assert.False(again.ActiveInHierarchy);
        Assert.True(s.Shield.ActiveSelf);

        var escorts = Touch(s, s.Pool.GetExtraPlanePickUps()!);
        Assert.False(escorts.ActiveInHierarchy);
        Assert.True(s.Escorts.ActiveSelf);
        Assert.Equal(3, s.Plane!.currentHealth);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)] // at full health: stays full, the bar is refreshed all the same
    [InlineData(2, 3)]
    public void A_life_power_up_restores_full_health(int before, int after)
    {
        using var s = Running(new CombatSetup { Health = 3 });
        s.Plane!.currentHealth = before;
        s.Gui.playerHealthBar!.FillAmount = 0.25f;
        var pickUp = Touch(s, s.Pool.GetLifePickUps()!);
        Assert.False(pickUp.ActiveInHierarchy);
        Assert.Equal(after, s.Plane.currentHealth);
        Assert.Equal(1f, s.Gui.playerHealthBar.FillAmount);
    }

    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(true, 2, 3)]
    [InlineData(true, 3, 3)] // at capacity: stays, the text is written again, the power-up is used up
    [InlineData(false, 0, 1)]
    [InlineData(false, 3, 3)]
    public void Missile_and_mine_power_ups_add_one_up_to_the_capacity(bool missile, int before, int after)
    {
        using var s = Running(new CombatSetup { Missiles = 3, Mines = 3 });
        var text = missile ? s.Gui.currentMissiles! : s.Gui.currentMines!;
        if (missile) s.Plane!.currentMissiles = before;
        else s.Plane!.currentMines = before;
        text.Text = "stale";
        var pickUp = Touch(s, missile ? s.Pool.GetMissilePickUps()! : s.Pool.GetMinePickUps()!);
        Assert.False(pickUp.ActiveInHierarchy);
        Assert.Equal(after, missile ? s.Plane.currentMissiles : s.Plane.currentMines);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        // The other count is not touched.
        Assert.Equal(3, missile ? s.Plane.currentMines : s.Plane.currentMissiles);
    }

    [Fact]
    public void Contacts_with_other_tags_change_nothing_and_play_no_sound()
    {
        using var s = Running();
        var thing = s.Runtime.Scene.CreateObject("thing");
        thing.Tag = "Untagged";
        thing.AddComponent(new Engine.Physics.CircleCollider2D { Radius = 0.5f });
        var enemy = s.Enemy(0.2f, 0.2f);
        s.Step();
        Assert.True(thing.ActiveInHierarchy);
        Assert.True(enemy.ActiveInHierarchy);
        Assert.Equal(3, s.Plane!.currentHealth);
        Assert.Equal(0, s.Gm.currentScore);

        enemy.SetActive(false); // the shield about to come up would take it
        foreach (var o in new[] { s.Pool.GetPoints()!, s.Pool.GetShieldPickUps()!, s.Pool.GetLifePickUps()!, s.Pool.GetMissilePickUps()! })
        {
            Touch(s, o);
            Assert.True(s.Audio.OneShots.Count == 0, o.Name + " " + s.Shield!.ActiveSelf + " " + string.Join(",", s.Runtime.Scene.Objects.Where(x => x.Tag == "Enemy" && x.ActiveInHierarchy)));
        }
        Assert.True(s.Audio.OneShots.Count == 0, string.Join(",", s.Audio.OneShots));
    }
}
