/*
 * Tests the Global tab and the hand-over of finished runs against HeldBoard, an in-memory board
 * passed to GuiGame as a platform service. Data goes two ways: the game calls the board, which
 * records names, runs and refreshes, and the panel shows whatever View the test has set. A test
 * changes View, ticks a frame and reads the panel's texts, so no network or timing is involved.
 * Giving no board at all is a case of its own, in which the tab is hidden.
 */
using Skyburst.Engine.Input;
using Skyburst.Game.Services;
using Skyburst.Platform;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The Global tab of the leaderboard and the game-over hand-over, on a board the test controls.</summary>
public sealed class GlobalBoardTabTests
{
    /// <summary>A board in the test's hand: it notes what the game hands over and shows the view the test sets.</summary>
    private sealed class HeldBoard : IGlobalBoard
    {
        public List<FinishedRun> Runs { get; } = new();
        public int Refreshes { get; private set; }
        public string? DisplayName { get; private set; }
        /// <summary>
        /// Starts out reachable but empty, so a test sees the offline texts only after it sets a
        /// view that asks for them.
        /// </summary>
        public GlobalBoardView View { get; set; } = GlobalBoardView.Nothing with { Reachable = true };
        public void SetDisplayName(string name) => DisplayName = name;
        public void Submit(FinishedRun run) => Runs.Add(run);
        /// <summary>
        /// Only counted: View stays as the test left it, so a refresh cannot change the rows under
        /// an assertion.
        /// </summary>
        public void Refresh() => Refreshes++;
    }

    /// <summary>
    /// Reaches the tab as a player does, through the leaderboard's button, and checks that the
    /// local panel has closed. Needs a game that was given a board, since the tab is hidden
    /// otherwise.
    /// </summary>
    private static GlobalBoardPanel OpenGlobalTab(GuiGame g)
    {
        g.H.Tick();
        g.H.Click("LeaderboardButton");
        g.H.Tick();
        g.H.Click("GlobalTab");
        g.H.Tick();
        var panel = GlobalBoardPanel.instance!;
        Assert.True(panel.IsOpen);
        Assert.False(LeaderboardPanel.instance!.IsOpen);
        return panel;
    }

    [Fact]
    public void A_finished_run_is_handed_to_the_board_with_its_tally_seconds_and_plane()
    {
        var board = new HeldBoard();
        using var g = new GuiGame(quietSky: true, globalBoard: board);
        g.H.Tick();
        g.StartRun();
        // Stopping at 7.5 seconds keeps the run away from a whole second, so a frame more or less
        // still gives 7 time points. Seconds keeps the fraction, hence its range.
        g.H.Seconds(7.5);
        g.EndRunByDamage();

        var run = Assert.Single(board.Runs);
        Assert.Equal(g.Gm.currentScore, run.Score);
        Assert.Equal(run.Score, run.TimePoints + 2 * run.Stars + run.Kills);
        Assert.Equal(7, run.TimePoints);
        Assert.InRange(run.Seconds, 7.0, 8.0);
        Assert.Equal(g.H.Vars.planes[0].name, run.Plane);
    }

    [Fact]
    public void The_first_visit_asks_for_a_name_typed_on_the_keyboard_and_then_shows_the_board()
    {
        var board = new HeldBoard();
        using var g = new GuiGame(quietSky: true, globalBoard: board);
        var panel = OpenGlobalTab(g);
        // The board's DisplayName is still null here, which is what makes the panel ask.
        Assert.True(panel.AsksForName);

        // Enter on an empty field must show the problem text and leave the question open, as the
        // typing that follows relies on it.
        g.H.PressKey(Key.Enter);
        Assert.Equal(GlobalBoardPanel.NameMissing, panel.nameProblem!.Text);
        g.H.Type("Mavericq");
        g.H.PressKey(Key.Backspace);
        g.H.Type("k ✈️");
        // The field has the keyboard, so the window takes P as a letter, not the pause; Backspace took a letter and left
        // the panel open.
        Assert.True(g.H.Input.WantsText);
        Assert.True(panel.IsOpen);
        // Backspace took the q, giving "Maverick ✈️". The underscore is the field's cursor and
        // belongs to the display alone: the name handed to the board below has none.
        Assert.Equal("Maverick ✈️_", panel.nameField!.Display!.Text);
        g.H.PressKey(Key.Enter);

        Assert.Equal("Maverick ✈️", board.DisplayName);
        Assert.False(panel.AsksForName);
        Assert.Equal(GlobalBoardPanel.Reading, panel.message!.Text);
        Assert.True(board.Refreshes >= 1);
        // With the name entered, Backspace no longer edits text and closes the panel instead.
        g.H.PressKey(Key.Backspace);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void The_tab_shows_the_top_ten_the_players_rank_and_the_runs_waiting_while_offline()
    {
        var board = new HeldBoard();
        // Setting the name before the tab opens skips the question, so the rows can be checked
        // straight away.
        board.SetDisplayName("Ace");
        using var g = new GuiGame(quietSky: true, globalBoard: board);
        var panel = OpenGlobalTab(g);
        Assert.False(panel.AsksForName);
        var at = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        // Twelve entries for ten rows, to show that the list is cut off. Scores fall by 100 a
        // place: the first is 2000 - 100 = 1900, shown as "1,900".
        var top = Enumerable.Range(1, 12).Select(i => new GlobalBoardEntry(i, "P" + i, 2000 - 100 * i, "Skylark", at)).ToList();

        board.View = new GlobalBoardView(top, new GlobalBoardEntry(1234, "Ace", 1500, "Skylark", at), 0, true, true);
        g.H.Tick();
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], panel.ranks.Select(t => t.Text));
        Assert.Equal("P10", panel.names[9].Text);
        Assert.Equal("1,900", panel.scores[0].Text);
        Assert.Equal("You: #1,234 · 1,500", panel.own!.Text);
        Assert.Equal("", panel.waiting!.Text);

        // Going offline changes only the waiting line; rows already read must stay visible.
        board.View = board.View with { Reachable = false, Waiting = 3 };
        g.H.Tick();
        Assert.Equal("offline: 3 runs waiting to be sent", panel.waiting.Text);
        Assert.Equal("P1", panel.names[0].Text);

        // With no rows and no connection the earlier names must be cleared, and a single waiting
        // run takes the singular "run".
        board.View = new GlobalBoardView([], null, 1, false, false);
        g.H.Tick();
        Assert.Equal(GlobalBoardPanel.Unreachable, panel.message!.Text);
        Assert.Equal("offline: 1 run waiting to be sent", panel.waiting.Text);
        Assert.Equal("", panel.names[0].Text);

        g.H.Click("LocalTab");
        g.H.Tick();
        Assert.False(panel.IsOpen);
        Assert.True(LeaderboardPanel.instance!.IsOpen);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    [Fact]
    public void Without_a_leaderboard_server_there_is_no_global_tab()
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.H.Click("LeaderboardButton");
        g.H.Tick();
        // ActiveSelf is the tab's own switch, so this fails if the tab is merely hidden along with
        // a parent.
        Assert.False(g.H.Object("GlobalTab").ActiveSelf);
    }
}
