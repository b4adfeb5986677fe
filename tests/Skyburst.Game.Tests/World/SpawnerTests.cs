/*
 * Runs the game frame by frame in a harness and checks what the spawn director releases, when and
 * where. Tests set the director's public fields, the score or the game-over flag, tick the game,
 * then count active objects in the pools or read their positions. Spawns are noticed by looking at
 * a pool after each tick and recording objects that have turned active. Tests that need a lasting
 * run stop the plane and park enemies as they appear, because a ram would end the run.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Player;
using Skyburst.Game.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.World;

/// <summary>The spawn director: the enemy timer, the three stars, the power-up milestones and where things land.</summary>
public sealed class SpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static Spawner Director => Spawner.instance!;
    private static ObjectPooling Pool => ObjectPooling.instance!;
    private static GameManager Gm => GameManager.instance!;

    /// <summary>
    /// A plain loop over the list allocates nothing, which matters because the explosion test calls
    /// this inside its measured stretch.
    /// </summary>
    private static int Active(List<GameObject> list)
    {
        var n = 0;
        foreach (var o in list) if (o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>
    /// Six lists, one for each power-up kind, so their active counts together are the drops still
    /// lying about.
    /// </summary>
    private static List<GameObject>[] PickUpLists(ObjectPooling p) =>
        [p.DoubleBulletList, p.ShieldPickUpList, p.ExtraPlaneList, p.LifePickUpList, p.MinePickUpList, p.MissilePickUpList];

    private static int ActivePickUps() => PickUpLists(Pool).Sum(Active);

    /// <summary>Every enemy that became active since the last look, with the player's place at that moment.</summary>
    private sealed class SpawnWatch
    {
        private readonly HashSet<GameObject> _seen = new();
        public readonly List<(double Time, Vector3 At, Vector3 Target)> Spawns = new();

        /// <summary>
        /// Call it after each tick: an object that goes inactive and active again between two looks
        /// is taken for the same spawn. The position is stored before onNew runs, so parking cannot
        /// affect the record. Without a target the stored player place is zero, which suits tests
        /// that use only the times.
        /// </summary>
        public void Look(List<GameObject> list, double time, GameObject? target, Action<GameObject>? onNew = null)
        {
            foreach (var o in list)
            {
                if (!o.ActiveInHierarchy)
                {
                    // Forgetting an inactive object lets its next activation count as a new spawn,
                    // since pooled objects are used again.
                    _seen.Remove(o);
                    continue;
                }
                if (!_seen.Add(o)) continue;
                Spawns.Add((time, o.Position, target?.Position ?? Vector3.Zero));
                onNew?.Invoke(o);
            }
        }
    }

    /// <summary>An enemy that stays where it is placed, so it neither rams nor catches the player during a test.</summary>
    private static void Park(GameObject enemy)
    {
        var c = enemy.GetComponent<EnemyController>()!;
        c.speed = 0f;
        c.rotatingSpeed = 0f;
    }

    [Fact]
    public void Enemies_come_2_seconds_after_the_run_starts_then_every_4_seconds_and_never_before_a_run()
    {
        var watch = new SpawnWatch();
        // 600 ticks are 10 seconds on the menu, well past the 2 seconds after which a run would
        // bring its first enemy.
        for (var i = 0; i < 600; i++)
        {
            _game.Tick();
            watch.Look(Pool.SpawnedEnemyPlane, _game.Time, null);
        }
        Assert.Empty(watch.Spawns);

        _game.StartRun();
        var start = _game.Time - GameHarness.Step; // the play button clicked on the release, a frame ago
        PlaneController.instance!.moveSpeed = 0f;
        for (var i = 0; i < 60 * 15; i++)
        {
            _game.Tick();
            watch.Look(Pool.SpawnedEnemyPlane, _game.Time, null, Park);
        }
        var times = watch.Spawns.Select(s => s.Time - start).ToArray();
        // The loop lasts 15 seconds, so the enemies due at 2, 6, 10 and 14 seconds fit and the one
        // due at 18 does not.
        Assert.Equal(4, times.Length);
        double[] expected = [2, 6, 10, 14];
        // An enemy can appear only on a tick, so it may be up to one step late; 1e-6 absorbs
        // rounding in the summed time.
        for (var i = 0; i < 4; i++) Assert.InRange(times[i], expected[i] - 1e-6, expected[i] + GameHarness.Step + 1e-6);
    }

    [Fact]
    public void The_timer_releases_nothing_after_game_over()
    {
        _game.StartRun();
        PlaneController.instance!.moveSpeed = 0f;
        // 2.5 seconds lies after the first release at 2 and before the second at 6, so exactly one
        // enemy is out.
        _game.Seconds(2.5);
        Assert.Equal(1, Active(Pool.SpawnedEnemyPlane));
        // Clearing the pool makes an enemy active at the end a new release. The 9 seconds that
        // follow reach 11.5, past the releases otherwise due at 6 and 10.
        foreach (var e in Pool.SpawnedEnemyPlane) e.SetActive(false);
        Gm.isGameOver = true;
        _game.Seconds(9);
        Assert.Equal(0, Active(Pool.SpawnedEnemyPlane));
    }

    [Fact]
    public void Three_stars_are_kept_around_the_player_one_per_frame_and_a_collected_one_comes_back_next_frame()
    {
        _game.Seconds(1);
        Assert.Equal(0, Active(Pool.PointsList));

        _game.StartRun();
        // The run started in the last frame, whose frame tick placed the first star.
        Assert.Equal(1, Active(Pool.PointsList));
        _game.Tick();
        Assert.Equal(2, Active(Pool.PointsList));
        _game.Tick();
        Assert.Equal(3, Active(Pool.PointsList));
        // The further ticks show that the count stops at three and does not grow by one each
        // frame.
        _game.Tick(30);
        Assert.Equal(3, Active(Pool.PointsList));
        Assert.Equal(3f, Director.currentPoints);

        // Collected as the plane collects it: made inactive, one fewer counted.
        var star = Pool.PointsList.First(o => o.ActiveInHierarchy);
        star.SetActive(false);
        Director.currentPoints -= 1f;
        _game.Tick();
        Assert.Equal(3, Active(Pool.PointsList));
        Assert.Equal(3f, Director.currentPoints);
    }

    [Fact]
    public void No_star_is_placed_after_game_over()
    {
        _game.StartRun();
        _game.Tick(5);
        // With the stars gone and the count at zero the director has three to replace, so an empty
        // pool afterwards is due to the game-over flag.
        foreach (var s in Pool.PointsList) s.SetActive(false);
        Director.currentPoints = 0f;
        Gm.isGameOver = true;
        _game.Tick(10);
        Assert.Equal(0, Active(Pool.PointsList));
    }

    [Fact]
    public void The_first_milestone_is_one_increase_and_the_authored_increase_is_positive()
    {
        _game.Tick();
        Assert.True(Director.pickUpSpawnIncreaseMileStone > 0);
        Assert.Equal(Director.pickUpSpawnIncreaseMileStone, Director.pickUpSpawnMileStone);
    }

    /// <summary>Milestones with an increase of 10, on the menu (no run, so the score moves only as the test sets it).</summary>
    private void MilestonesOfTen()
    {
        Director.pickUpSpawnIncreaseMileStone = 10;
        Director.pickUpSpawnMileStone = 10;
    }

    [Fact]
    public void Scores_up_to_the_milestone_drop_nothing_and_the_first_above_it_drops_one_and_moves_it_on()
    {
        _game.Tick();
        MilestonesOfTen();
        // The score reaches 10 but does not pass it. The rule is strictly above, so the milestone
        // stays at 10.
        for (var score = 1; score <= 10; score++)
        {
            Gm.currentScore = score;
            _game.Tick();
        }
        Assert.Equal(0, ActivePickUps());
        Assert.Equal(10, Director.pickUpSpawnMileStone);

        Gm.currentScore = 11;
        _game.Tick();
        Assert.Equal(1, ActivePickUps());
        Assert.Equal(20, Director.pickUpSpawnMileStone);
        // The score is still 11 and the milestone is now 20, so more ticks must add nothing.
        _game.Tick(5);
        Assert.Equal(1, ActivePickUps());
    }

    [Fact]
    public void A_jump_over_several_milestones_catches_up_one_drop_per_frame()
    {
        _game.Tick();
        MilestonesOfTen();
        Gm.currentScore = 9;
        _game.Tick();
        // 35 is above 10, 20 and 30 but not 40. The three drops take three frames, and the last
        // two ticks show that it has caught up.
        Gm.currentScore = 35;
        var drops = new List<int>();
        var milestones = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            _game.Tick();
            drops.Add(ActivePickUps());
            milestones.Add(Director.pickUpSpawnMileStone);
        }
        Assert.Equal([1, 2, 3, 3, 3], drops);
        Assert.Equal([20, 30, 40, 40, 40], milestones);
    }

    [Fact]
    public void The_milestone_rule_still_finishes_a_catch_up_after_game_over()
    {
        _game.StartRun();
        MilestonesOfTen();
        Gm.isGameOver = true;
        // 25 is above 10 and 20, so two ticks drop two and leave the milestone at 30; the third
        // tick has nothing to do.
        Gm.currentScore = 25;
        _game.Tick(3);
        Assert.Equal(2, ActivePickUps());
        Assert.Equal(30, Director.pickUpSpawnMileStone);
    }

    [Fact]
    public void The_power_up_kind_is_uniform_over_the_six_kinds()
    {
        _game.Tick();
        // With a step of 1 from 0, a score of 600 is above the milestones 0 to 599. One is handled
        // per tick, so 600 ticks give 600 drops.
        Director.pickUpSpawnIncreaseMileStone = 1;
        Director.pickUpSpawnMileStone = 0;
        Gm.currentScore = 600;
        _game.Tick(600);
        var counts = PickUpLists(Pool).Select(Active).ToArray();
        // The counts are of active objects, so this total also shows that no drop was collected or
        // put back before the counting.
        Assert.Equal(600, counts.Sum());
        // 100 expected each; six standard deviations (about 55) would be a broken draw, not bad luck.
        Assert.All(counts, c => Assert.InRange(c, 45, 155));
    }

    [Fact]
    public void Stars_and_power_ups_land_in_the_10_by_16_box_around_the_player()
    {
        _game.StartRun();
        var plane = PlaneController.instance!;
        // A place away from the origin tells a box around the player from one around the middle of
        // the world.
        plane.gameObject.Position = new Vector3(30f, -12f, 0f);
        plane.moveSpeed = 0f;
        foreach (var s in Pool.PointsList) s.SetActive(false);
        Director.currentPoints = 0f;
        Director.pickUpSpawnIncreaseMileStone = 1;
        // Starting the milestone at the present score and then adding 400 leaves one drop due in
        // each of the 400 frames.
        Director.pickUpSpawnMileStone = Gm.currentScore;
        Gm.currentScore += 400;
        var stars = new List<(double Time, Vector3 At, Vector3 Target)>();
        var pickUps = new SpawnWatch();
        // The enemies stay where they come: a ram would end the run, and the stars with it.
        var enemies = new SpawnWatch();
        for (var i = 0; i < 400; i++)
        {
            // Collect every star at once, so one is placed in every frame.
            foreach (var s in Pool.PointsList)
            {
                if (!s.ActiveInHierarchy) continue;
                // A star placed by a tick is read at the start of the next round. The plane has no
                // speed, so its position is still the one the star was placed around.
                stars.Add((_game.Time, s.Position, plane.gameObject.Position));
                s.SetActive(false);
                Director.currentPoints -= 1f;
            }
            _game.Tick();
            enemies.Look(Pool.SpawnedEnemyPlane, _game.Time, plane.gameObject, Park);
            foreach (var list in PickUpLists(Pool)) pickUps.Look(list, _game.Time, plane.gameObject);
        }
        // These two floors keep the box checks below from passing on a handful of samples.
        Assert.True(stars.Count > 300);
        Assert.True(pickUps.Spawns.Count > 300);
        var all = stars.Concat(pickUps.Spawns).ToList();
        Assert.All(all, s =>
        {
            Assert.InRange(s.At.X - s.Target.X, -5f, 5f);
            Assert.InRange(s.At.Y - s.Target.Y, -8f, 8f);
            Assert.Equal(0f, s.At.Z);
        });
        // The whole box is used, the middle included.
        Assert.Contains(all, s => MathF.Abs(s.At.X - s.Target.X) < 1f && MathF.Abs(s.At.Y - s.Target.Y) < 1f);
        // The outer bands show that placing reaches the edges: with an even spread, a tenth of the
        // objects lie beyond 4.5 sideways and a sixteenth beyond 7.5 up or down.
        Assert.Contains(all, s => MathF.Abs(s.At.X - s.Target.X) > 4.5f);
        Assert.Contains(all, s => MathF.Abs(s.At.Y - s.Target.Y) > 7.5f);
    }

    [Fact]
    public void Enemies_land_in_the_four_corner_regions_at_z_0()
    {
        // Both times are set before the run starts, so the first wait is short too. 0.05 seconds
        // is three frames, so the 720 frames below have room for about 240 enemies, above the 200
        // asked for.
        Director.firstEnemyPlaneTime = 0.05f;
        Director.nextEnemyPlaneTime = 0.05f;
        _game.StartRun();
        var plane = PlaneController.instance!;
        plane.gameObject.Position = new Vector3(-20f, 40f, 0f);
        plane.moveSpeed = 0f;
        var watch = new SpawnWatch();
        for (var i = 0; i < 60 * 12; i++)
        {
            _game.Tick();
            watch.Look(Pool.SpawnedEnemyPlane, _game.Time, plane.gameObject, Park);
        }
        Assert.True(watch.Spawns.Count > 200);
        Assert.All(watch.Spawns, s =>
        {
            // Taking absolute offsets folds the four corners into one, so a single pair of ranges
            // covers them. The signs are checked separately at the end.
            var dx = MathF.Abs(s.At.X - s.Target.X);
            var dy = MathF.Abs(s.At.Y - s.Target.Y);
            Assert.InRange(dx, 3f, 5f);
            Assert.InRange(dy, 5f, 8f);
            Assert.Equal(0f, s.At.Z);
        });
        // All four corners are used.
        Assert.Equal(4, watch.Spawns.Select(s => (Math.Sign(s.At.X - s.Target.X), Math.Sign(s.At.Y - s.Target.Y))).Distinct().Count());
    }

    [Fact]
    public void A_reused_enemy_keeps_its_heading()
    {
        _game.StartRun();
        PlaneController.instance!.moveSpeed = 0f;
        // Relies on the pool handing out its first inactive entry. No enemy is active yet, so that
        // is index 0, and the check after the loop confirms it was used.
        var first = Pool.SpawnedEnemyPlane[0];
        first.Rotation = 123f;
        foreach (var e in Pool.SpawnedEnemyPlane) Assert.False(e.ActiveInHierarchy);
        var watch = new SpawnWatch();
        // Stops at the first spawn, due at 2 seconds, so the heading is read in the frame the
        // enemy appears; 3 seconds is the upper limit.
        for (var i = 0; i < 60 * 3 && watch.Spawns.Count == 0; i++)
        {
            _game.Tick();
            watch.Look(Pool.SpawnedEnemyPlane, _game.Time, null, Park);
        }
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(123f, first.Rotation, 3);
    }

    [Fact]
    public void An_explosion_is_placed_where_it_is_asked_for_z_included_and_activated()
    {
        Director.Explode(ObjectDestroyed.enemy, new Vector3(1f, 2f, 3f));
        var blast = Pool.ExplosionList.Single(o => o.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), blast.Position);
        Director.Explode(ObjectDestroyed.plane, new Vector3(-4f, 0f, 0f));
        Assert.Equal(2, Active(Pool.ExplosionList));
    }

    [Fact]
    public void An_explosion_goes_back_to_its_pool_after_its_lifetime_and_placing_explosions_again_and_again_allocates_nothing()
    {
        const int Rounds = 7;
        const int Measured = 3;
        var frames = (int)Math.Round(ExplosionController.Lifetime * 60f);
        // Active explosions right after the placing, on the last frame of the lifetime and on the next one. Asserts
        // wait until the end: they allocate.
        var seen = new int[Rounds, 3];
        var allocated = 0L;
        for (var round = 0; round < Rounds; round++)
        {
            // The first rounds warm up: code not yet compiled to its final tier allocates where the final code does not.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 3; i++) Director.Explode(ObjectDestroyed.enemy, new Vector3(i, 0f, 0f));
            seen[round, 0] = Active(Pool.ExplosionList);
            // One tick short of the lifetime the three must still be active, and the single tick
            // after it must return them. Together they pin the lifetime to the exact frame.
            _game.Tick(frames - 1);
            seen[round, 1] = Active(Pool.ExplosionList);
            _game.Tick();
            seen[round, 2] = Active(Pool.ExplosionList);
            // Of the seven rounds, the first four are warm-up and the last three are summed. The
            // measured stretch covers placing, flying out the lifetime and returning.
            if (round >= Rounds - Measured) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (var round = 0; round < Rounds; round++) Assert.Equal([3, 3, 0], [seen[round, 0], seen[round, 1], seen[round, 2]]);
        Assert.Equal(0, allocated);
        // 21 explosions were placed in total, yet the pool holds three, so each round used the
        // objects of the one before.
        Assert.Equal(3, Pool.ExplosionList.Count);
    }

    [Fact]
    public void The_plane_is_made_at_the_plane_spawner_nose_up_and_handed_to_the_director_and_the_camera()
    {
        // The spawner is moved before the run starts because the plane is made at its position
        // then.
        PlaneSpawner.instance!.gameObject.Position = new Vector3(2f, -3f, 0f);
        _game.StartRun();
        var plane = PlaneController.instance!;
        Assert.Equal("playerPlane(Clone)", plane.gameObject.Name);
        Assert.Equal("Player", plane.gameObject.Tag);
        Assert.Same(plane.gameObject, Director.Target);
        Assert.Same(plane.gameObject, CameraFollow.instance!.Target);
        Assert.Equal(0f, plane.gameObject.Rotation);
        // One physics tick of flight since it was made.
        Assert.Equal(2f, plane.gameObject.Position.X, 4);
        // Rotation 0 is nose up, so one step of flight adds speed times step to Y and leaves X
        // alone.
        Assert.Equal(-3f + plane.moveSpeed * GameHarness.Step, plane.gameObject.Position.Y, 4);
        Assert.True(GuiManager.RunInProgress);
    }
}
