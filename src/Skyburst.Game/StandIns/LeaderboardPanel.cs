using System.Globalization;
using Skyburst.Platform;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Ui;

namespace Skyburst.Game.StandIns;

/// <summary>The in-game leaderboard: the ten best runs (rank, score, date) and the player's best score.</summary>
/// <remarks>
/// Opening asks the board for its best runs and shows the panel at once; the rows fill in on the first frame after the
/// answer arrives, which no frame waits for. A board that cannot be read says so ("unavailable") and the game goes on.
/// </remarks>
public sealed class LeaderboardPanel : ServicePanel, IFrameHook
{
    public const string Unavailable = "The leaderboard is unavailable";
    public const string Empty = "No runs yet: fly one!";
    public const string Reading = "Reading the leaderboard…";

    public static LeaderboardPanel? instance;

    public UiText? title;
    public UiText[] ranks = Array.Empty<UiText>();
    public UiText[] scores = Array.Empty<UiText>();
    public UiText[] dates = Array.Empty<UiText>();
    public UiText? best;
    public UiText? message;

    /// <summary>What the panel shows now: null while the answer is awaited and when the board was unavailable.</summary>
    public LeaderboardPage? Page { get; private set; }

    private LeaderboardRead? _asked;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void WireButtons()
    {
    }

    public void Open(ILeaderboardService? service, string leaderboardId)
    {
        _asked = service?.Read(leaderboardId, ranks.Length);
        Page = null;
        Fill(Array.Empty<LeaderboardEntry>());
        if (message != null) message.Text = _asked == null ? Unavailable : Reading;
        if (best != null) best.Text = "Best " + GuiManager.Num(GameManager.instance?.hiScore ?? 0);
        Show();
        ShowAnswer();
    }

    void IFrameHook.OnFrame(float dt) => ShowAnswer();

    private void ShowAnswer()
    {
        if (_asked == null || !_asked.IsDone) return;
        Page = _asked.Page;
        _asked = null;
        var rows = Page?.Top ?? Array.Empty<LeaderboardEntry>();
        Fill(rows);
        if (message != null) message.Text = Page == null ? Unavailable : rows.Count == 0 ? Empty : "";
    }

    private void Fill(IReadOnlyList<LeaderboardEntry> rows)
    {
        for (var i = 0; i < ranks.Length; i++)
        {
            var has = i < rows.Count;
            ranks[i].Text = has ? GuiManager.Num(rows[i].Rank) : "";
            if (i < scores.Length) scores[i].Text = has ? rows[i].Score.ToString(CultureInfo.InvariantCulture) : "";
            if (i < dates.Length) dates[i].Text = has && rows[i].When != default ? rows[i].When.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        }
    }
}
