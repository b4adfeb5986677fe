using System.Globalization;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Services;

/// <summary>The in-game leaderboard: the ten best runs (rank, score, date) and the player's best score.</summary>
/// <remarks>A board that cannot be read says so ("unavailable") and the game goes on.</remarks>
public sealed class LeaderboardPanel : ServicePanel
{
    public const string Unavailable = "The leaderboard is unavailable";
    public const string Empty = "No runs yet: fly one!";

    public static LeaderboardPanel? instance;

    public UiText? title;
    public UiText[] ranks = Array.Empty<UiText>();
    public UiText[] scores = Array.Empty<UiText>();
    public UiText[] dates = Array.Empty<UiText>();
    public UiText? best;
    public UiText? message;

    /// <summary>What the panel shows now: null when the board was unavailable.</summary>
    public LeaderboardPage? Page { get; private set; }

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void WireButtons()
    {
    }

    public void Open(ILeaderboardService? service, string leaderboardId)
    {
        Page = service?.Read(leaderboardId, ranks.Length);
        var rows = Page?.Top ?? Array.Empty<LeaderboardEntry>();
        for (var i = 0; i < ranks.Length; i++)
        {
            var has = i < rows.Count;
            ranks[i].Text = has ? GuiManager.Num(rows[i].Rank) : "";
            if (i < scores.Length) scores[i].Text = has ? rows[i].Score.ToString(CultureInfo.InvariantCulture) : "";
            if (i < dates.Length) dates[i].Text = has ? rows[i].When.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        }
        if (message != null) message.Text = Page == null ? Unavailable : rows.Count == 0 ? Empty : "";
        if (best != null) best.Text = "Best " + GuiManager.Num(GameManager.instance?.hiScore ?? 0);
        Show();
    }
}
