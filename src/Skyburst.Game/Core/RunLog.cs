using Skyburst.Engine.Scene;
using Skyburst.Game.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Core;

/// <summary>One finished run, as the report lists it.</summary>
/// <remarks>
/// <c>startedAt</c> is the game time of the run's first frame. <c>bullets</c>, <c>missiles</c> and <c>mines</c> count
/// the player's launches (escort guns included); <c>pooled</c> is how many objects the scene's pools held when the run
/// was recorded (pools only grow within a scene, so it is the run's busiest moment).
/// </remarks>
public sealed record RunRecord(int score, int timePoints, int stars, int kills, double seconds, string end,
    double startedAt, int bullets, int missiles, int mines, int pooled);

/// <summary>
/// Keeps the tally of every finished run for the program's report. It lives beside the game state and survives
/// reloads with it; a run is recorded when its scene ends (reload) or the program exits, with its final counters.
/// </summary>
public sealed class RunLog : Component, IFrameHook
{
    public static RunLog? instance;

    private readonly List<RunRecord> _runs = new();
    private bool _inRun;
    private bool _ended;
    private double _startTime;
    private double _endTime;
    private string _end = "damage";
    private int _timePoints;
    private int _bullets;
    private int _missiles;
    private int _mines;
    private int _pooled;

    public IReadOnlyList<RunRecord> Runs => _runs;

    protected override void OnCreate()
    {
        if (IsLiveHere(instance) && instance != this) return;
        instance = this;
        Scene.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Says how the current run ended: "damage" or "ramming".</summary>
    public void NoteEnd(string how)
    {
        if (_ended) return;
        _end = how;
    }

    /// <summary>Counts one projectile launched by the player's side.</summary>
    public void NoteLaunch(ProjectileKind kind)
    {
        switch (kind)
        {
            case ProjectileKind.Bullet: _bullets++; break;
            case ProjectileKind.Missile: _missiles++; break;
            case ProjectileKind.Mine: _mines++; break;
        }
    }

    void IFrameHook.OnFrame(float dt)
    {
        var gm = GameManager.instance;
        var gui = GuiManager.instance;
        if (gm == null || gui == null) return;
        if (!_inRun && gui.GameStarted && !gm.isGameOver)
        {
            _inRun = true;
            _ended = false;
            _end = "damage";
            _startTime = Time.Time;
            _bullets = 0;
            _missiles = 0;
            _mines = 0;
        }
        if (_inRun)
        {
            _timePoints = (int)gui.TimePoints;
            var pools = ObjectPooling.instance;
            if (IsLiveHere(pools)) _pooled = pools!.PooledCount;
            if (gm.isGameOver && !_ended)
            {
                _ended = true;
                _endTime = Time.Time;
            }
        }
    }

    private void OnSceneLoaded(GameScene scene)
    {
        if (instance != this) return;
        Flush();
    }

    /// <summary>Records the run under way if it has ended; called at every scene load and at exit.</summary>
    public void Flush()
    {
        if (!_inRun || !_ended)
        {
            _inRun = false;
            return;
        }
        var gm = GameManager.instance;
        if (gm != null)
        {
            _runs.Add(new RunRecord(gm.currentScore, _timePoints, gm.currentStars, gm.currentEnemyKilled, Math.Round(_endTime - _startTime, 3), _end,
                Math.Round(_startTime, 3), _bullets, _missiles, _mines, _pooled));
        }
        _inRun = false;
        _ended = false;
    }
}
