using System.Globalization;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Platform;
using Skyburst.Game.Services;

namespace Skyburst.Game.StandIns;

/// <summary>
/// The leaderboard's Global tab: the server's top ten (rank, name, score), the player's own rank, and how many runs
/// wait to be sent while the server cannot be reached. The first time it opens, the player types the name they show
/// there. It reads the board's last view each frame it is open and rewrites its texts only when that view changed.
/// </summary>
/// <remarks>The Global tab button on the local board shows only when a leaderboard server is set.</remarks>
public sealed class GlobalBoardPanel : ServicePanel, IFrameHook
{
    public const string Reading = "Reading the board…";
    public const string Unreachable = "The leaderboard server cannot be reached";
    public const string Empty = "No runs yet: fly one!";
    public const string NoRunYet = "You: no run on the board yet";
    public const string NameMissing = "Type a name first";

    public static GlobalBoardPanel? instance;

    public UiButton? globalTab;
    public UiButton? localTab;
    public UiText[] ranks = Array.Empty<UiText>();
    public UiText[] names = Array.Empty<UiText>();
    public UiText[] scores = Array.Empty<UiText>();
    public UiText? own;
    public UiText? message;
    public UiText? waiting;
    public GameObject? table;
    public GameObject? namePrompt;
    public UiTextField? nameField;
    public UiButton? nameOk;
    public UiText? nameProblem;

    private GlobalBoardView? _shown;

    private IGlobalBoard? Board => Runtime.Platform.GlobalBoard;

    /// <summary>True while the player is asked for their name.</summary>
    public bool AsksForName => namePrompt != null && namePrompt.ActiveSelf;

    /// <summary>Runs waiting to be sent, as the player reads it: "offline: 3 runs waiting to be sent".</summary>
    public static string WaitingText(int n) => "offline: " + n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " run" : " runs") + " waiting to be sent";

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void WireButtons()
    {
        globalTab?.gameObject.SetActive(Board != null);
        globalTab?.Clicked.AddListener(GlobalTabBtn);
        localTab?.Clicked.AddListener(LocalTabBtn);
        nameOk?.Clicked.AddListener(NameOkBtn);
        nameField?.Submitted.AddListener(NameOkBtn);
    }

    public void Open()
    {
        var board = Board;
        if (board == null) return;
        board.Refresh();
        _shown = null;
        AskForName(board.DisplayName == null);
        Show();
        Refresh(board.View);
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (!IsOpen) return;
        var board = Board;
        if (board == null) return;
        var view = board.View;
        if (!ReferenceEquals(view, _shown)) Refresh(view);
    }

    private void Refresh(GlobalBoardView view)
    {
        _shown = view;
        var rows = view.Top;
        for (var i = 0; i < ranks.Length; i++)
        {
            var has = i < rows.Count;
            ranks[i].Text = has ? rows[i].Rank.ToString("N0", CultureInfo.InvariantCulture) : "";
            if (i < names.Length) names[i].Text = has ? rows[i].Name : "";
            if (i < scores.Length) scores[i].Text = has ? rows[i].Score.ToString("N0", CultureInfo.InvariantCulture) : "";
        }
        if (message != null) message.Text = rows.Count > 0 ? "" : view.HasRead ? Empty : view.Reachable ? Reading : Unreachable;
        if (own != null)
        {
            own.Text = view.Own is { } o
                ? "You: #" + o.Rank.ToString("N0", CultureInfo.InvariantCulture) + " · " + o.Score.ToString("N0", CultureInfo.InvariantCulture)
                : view.HasRead ? NoRunYet : "";
        }
        if (waiting != null) waiting.Text = !view.Reachable && view.Waiting > 0 ? WaitingText(view.Waiting) : "";
    }

    private void AskForName(bool ask)
    {
        namePrompt?.SetActive(ask);
        table?.SetActive(!ask);
        if (nameField != null)
        {
            nameField.Focused = ask;
            if (ask) nameField.SetText("");
        }
        if (nameProblem != null) nameProblem.Text = "";
        // Backspace deletes letters while a name is typed; it closes the panel again afterwards.
        if (closeButton != null) closeButton.Hotkey = ask ? Key.None : Key.Backspace;
    }

    private void NameOkBtn()
    {
        if (!AsksForName || nameField == null) return;
        var name = nameField.Text.Trim();
        if (name.Length == 0)
        {
            if (nameProblem != null) nameProblem.Text = NameMissing;
            return;
        }
        Click();
        Board?.SetDisplayName(name);
        AskForName(false);
        _shown = null;
    }

    private void GlobalTabBtn()
    {
        Click();
        LeaderboardPanel.instance?.Close();
        Open();
    }

    private void LocalTabBtn()
    {
        Click();
        AskForName(false);
        Close();
        if (IsAlive(GooglePlayManager.singleton)) GooglePlayManager.singleton!.OpenLeaderboardsScore();
    }
}
