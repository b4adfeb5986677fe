using System.Numerics;
using Skyburst.Engine;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Game.Player;
using Skyburst.Game.World;

namespace Skyburst.Bot;

/// <summary>
/// The autopilot's hands during a run: it steers with the turn keys toward the nearest star or power-up, turns
/// across the path of an enemy that is about to ram, holds the fire key while an enemy is ahead, and now and then
/// taps the missile and mine keys.
/// </summary>
/// <remarks>
/// It writes every key it uses in every frame it flies, because the desktop writes the real keyboard's state into the
/// same input before the bot runs. Allocation-free: it scans the pools' lists by index.
/// </remarks>
internal sealed class Pilot
{
    /// <summary>Cosine of the half-angle of the cone in which an enemy counts as ahead (about 14°).</summary>
    private const float AheadCos = 0.97f;
    private const float FireRange = 6f;
    private const float MissileRange = 4.5f;
    private const float RamRange = 2.6f;

    /// <summary>How squarely an enemy's nose must point at the plane to count as coming to ram.</summary>
    private const float RamCos = 0.6f;

    private const float MineRange = 5f;
    private const float EngageRange = 12f;
    private const float EvadeRange = 1.4f;

    /// <summary>Below this sine of the angle off the nose the plane flies straight (about 4°).</summary>
    private const float TurnSin = 0.07f;

    private const int MissileEveryFrames = 300;
    private const int MineEveryFrames = 420;

    private int _missileWait = 120;
    private int _mineWait = 240;
    private Key _tapped = Key.None;

    public void Fly(Runtime rt, InputState input)
    {
        var plane = PlaneController.instance;
        var pool = ObjectPooling.instance;
        if (!Component.IsAlive(plane) || !plane!.IsActive || !Component.IsAlive(pool))
        {
            Release(input);
            return;
        }
        var p3 = plane.gameObject.Position;
        var pos = new Vector2(p3.X, p3.Y);
        var up = plane.gameObject.Up;

        GameObject? ahead = null;
        var aheadDistance = float.MaxValue;
        GameObject? threat = null;
        var threatDistance = float.MaxValue;
        GameObject? nearest = null;
        var nearestDistance = float.MaxValue;
        var enemyBehind = false;
        var enemies = pool!.SpawnedEnemyPlane;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.ActiveInHierarchy) continue;
            var ep = e.Position;
            var r = new Vector2(ep.X - pos.X, ep.Y - pos.Y);
            var d = r.Length();
            if (d < 1e-4f) continue;
            var dir = r / d;
            var facing = Vector2.Dot(up, dir);
            if (facing > AheadCos && d < FireRange && d < aheadDistance)
            {
                ahead = e;
                aheadDistance = d;
            }
            if (facing < 0.3f && d < MineRange) enemyBehind = true;
            if (d < EngageRange && d < nearestDistance)
            {
                nearest = e;
                nearestDistance = d;
            }
            if (d < RamRange && Vector2.Dot(e.Up, -dir) > RamCos && d < threatDistance)
            {
                threat = e;
                threatDistance = d;
            }
        }

        Vector2 want;
        if (threat != null && threat != ahead && threatDistance < EvadeRange)
        {
            // Turn across the enemy's line of flight, to the side of it where the plane already is.
            var eu = threat.Up;
            var tp = threat.Position;
            var fromEnemy = new Vector2(pos.X - tp.X, pos.Y - tp.Y);
            var side = eu.X * fromEnemy.Y - eu.Y * fromEnemy.X;
            want = side >= 0f ? new Vector2(-eu.Y, eu.X) : new Vector2(eu.Y, -eu.X);
        }
        else if (nearest != null)
        {
            // An enemy homes in anyway: meet it nose to nose, where the gun reaches it first.
            var np = nearest.Position;
            want = new Vector2(np.X - pos.X, np.Y - pos.Y);
        }
        else
        {
            want = NearestCollectible(pool, pos, out var found) - pos;
            if (!found) want = up;
        }

        var cross = up.X * want.Y - up.Y * want.X;
        var len = want.Length();
        var sin = len > 1e-4f ? cross / len : 0f;
        var behind = len > 1e-4f && Vector2.Dot(up, want) < 0f;
        // Dead astern the sine is near zero: pick a side rather than fly away from the goal.
        if (behind && MathF.Abs(sin) < TurnSin) sin = 1f;
        input.SetKey(Key.Left, sin > TurnSin);
        input.SetKey(Key.Right, sin < -TurnSin);
        input.SetKey(Key.Space, ahead != null);

        if (_missileWait > 0) _missileWait--;
        if (_mineWait > 0) _mineWait--;
        var tap = Key.None;
        if (_tapped == Key.None)
        {
            if (ahead != null && aheadDistance < MissileRange && _missileWait == 0 && plane.currentMissiles > 0)
            {
                tap = Key.M;
                _missileWait = MissileEveryFrames;
            }
            else if (enemyBehind && _mineWait == 0 && plane.currentMines > 0)
            {
                tap = Key.N;
                _mineWait = MineEveryFrames;
            }
        }
        // A tap is one frame down, then one frame up, so the HUD button sees a press and a release.
        input.SetKey(Key.M, tap == Key.M);
        input.SetKey(Key.N, tap == Key.N);
        _tapped = tap;
    }

    /// <summary>Lets go of every key the pilot holds.</summary>
    public void Release(InputState input)
    {
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Space, false);
        input.SetKey(Key.M, false);
        input.SetKey(Key.N, false);
        _tapped = Key.None;
    }

    private static Vector2 NearestCollectible(ObjectPooling pool, Vector2 from, out bool found)
    {
        var best = from;
        var bestD = float.MaxValue;
        Scan(pool.PointsList, from, ref best, ref bestD);
        Scan(pool.DoubleBulletList, from, ref best, ref bestD);
        Scan(pool.ShieldPickUpList, from, ref best, ref bestD);
        Scan(pool.ExtraPlaneList, from, ref best, ref bestD);
        Scan(pool.LifePickUpList, from, ref best, ref bestD);
        Scan(pool.MinePickUpList, from, ref best, ref bestD);
        Scan(pool.MissilePickUpList, from, ref best, ref bestD);
        found = bestD < float.MaxValue;
        return best;
    }

    private static void Scan(List<GameObject> list, Vector2 from, ref Vector2 best, ref float bestD)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy) continue;
            var p = o.Position;
            var d = Vector2.DistanceSquared(from, new Vector2(p.X, p.Y));
            if (d < bestD)
            {
                bestD = d;
                best = new Vector2(p.X, p.Y);
            }
        }
    }
}
