using Skyburst.Engine.Scene;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Core;

/// <summary>One finished run, as the report lists it.</summary>
public sealed record RunRecord(int score, int timePoints, int stars, int kills, double seconds, string end);

/// <summary>
/// Keeps the tally of every finished run for the program's report. It lives beside the game state and survives
/// reloads with it; a run is recorded when its scene ends (reload) or the program exits, with its final counters.
/// </summary>
public sealed class RunLog : Component
{
    public static RunLog? instance;

    private readonly List<RunRecord> _runs = new();
    private bool _inRun;
    private bool _ended;
    private double _startTime;
    private double _endTime;
    private string _end = "damage";
    private int _timePoints;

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

    protected override void OnFrame(float dt)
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
        }
        if (_inRun)
        {
            _timePoints = (int)gui.TimePoints;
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
            _runs.Add(new RunRecord(gm.currentScore, _timePoints, gm.currentStars, gm.currentEnemyKilled, Math.Round(_endTime - _startTime, 3), _end));
        }
        _inRun = false;
        _ended = false;
    }
}
