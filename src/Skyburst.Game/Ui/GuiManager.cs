using System.Collections;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Feedback;
using Skyburst.Game.Player;
using Skyburst.Game.Services;
using Skyburst.Game.World;
using Skyburst.Platform;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Ui;

/// <summary>
/// The screen controller of the scene: the four screens, the menu buttons, the start of a run, the time score, the
/// in-game texts and health bar, the control relays, the game-over tally, and home and retry through a reload.
/// </summary>
public sealed class GuiManager : Component, IFrameHook
{
    public static GuiManager? instance;

    public UiText? starCountText;
    public UiText? timeText;
    public UiText? gameOverScore;
    public UiText? gameOverBestScore;
    public UiText? gameOverStarPoints;
    public UiText? gameOverTimePoints;
    public UiText? totalStarCount;
    public UiText? currentMissiles;
    public UiText? currentMines;
    public UiButton? playBtn;
    public UiButton? leaderboardBtn;
    public UiButton? soundBtn;
    public UiButton? moreStarBtn;
    public UiButton? fbBtn;
    public UiButton? homeBtn;
    public UiButton? shareBtn;
    public UiButton? twitterBtn;
    public UiButton? rateUsBtn;
    public UiButton? restartBtn;

    /// <summary>The main menu's shop button, authored (an ad's call to action presses it after a reload).</summary>
    public UiButton? shopOpenBtn;
    public GameObject? menuPanel;
    public GameObject? gameMenu;
    public GameObject? gameOverMenu;
    public GameObject? shopMenu;
    public GameObject? gameUIItems;
    public UiImage? playerHealthBar;

    /// <summary>The main menu's lines saying that progress cannot be saved, wrapped to fit; hidden while it can.</summary>
    public UiText[] saveProblemText = [];

    /// <summary>Characters a line of <see cref="saveProblemText"/> holds across the canvas.</summary>
    public const int SaveProblemLineLength = 64;

    private string? _shownProblem;
    private string[] _problemLines = [];

    /// <summary>The health bar's fills: green above two thirds, amber above a third, red (pulsing) below, authored.</summary>
    public Sprite? healthHigh;
    public Sprite? healthMid;
    public Sprite? healthLow;
    /// <summary>"New best!" on the game-over card, shown when the run beat the record, authored.</summary>
    public UiText? newBestBadge;

    /// <summary>
    /// The climbing number of a new best, drawn over the card's score while it counts; the score's own text keeps the
    /// run's score throughout, authored.
    /// </summary>
    public UiText? scoreCount;

    /// <summary>The on-screen flight and weapon controls: they leave the moment the run ends, authored.</summary>
    public GameObject[] runControls = [];

    /// <summary>How long the score counts up on the card of a new best.</summary>
    public const float CountUpTime = 0.8f;

    private bool _controlsAway;
    private float _countUp = -1f;
    private int _countTo;
    private bool gameStarted;
    private float heldTime;
    private float timePoints;
    private int bestAtStart;
    public PlaneController? player;
    public ManageVariables? vars;

    private static readonly WaitSeconds TallyWait = new(0.25f);
    private static readonly NumberText.Prefixed BestText = new("Best ");
    private static readonly NumberText.Prefixed PlusText = new("+");

    public bool GameStarted
    {
        get => gameStarted;
        set => gameStarted = value;
    }

    /// <summary>Whole seconds already added to the score in this run.</summary>
    public float TimePoints => timePoints;

    /// <summary>The record as it stood when this run started; the time score raises the record during the run.</summary>
    public int BestAtStart => bestAtStart;

    /// <summary>Whether the finished run beat the record it started against (true from the game-over card on).</summary>
    public bool NewBest { get; private set; }

    /// <summary>True while a run is in progress: started and not over.</summary>
    public static bool RunInProgress =>
        instance != null && instance.gameStarted && GameManager.instance != null && !GameManager.instance.isGameOver;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.currentScore = 0;
        gm.currentStars = 0;
        gm.currentEnemyKilled = 0;
        gm.isGameOver = false;

        ApplySound(gm.isMusicOn);

        playBtn?.Clicked.AddListener(PlayBtn);
        fbBtn?.Clicked.AddListener(FacebookBtn);
        twitterBtn?.Clicked.AddListener(TwitterBtn);
        homeBtn?.Clicked.AddListener(MenuBtn);
        shareBtn?.Clicked.AddListener(ShareBtn);
        rateUsBtn?.Clicked.AddListener(RateUsBtn);
        soundBtn?.Clicked.AddListener(SoundBtn);
        leaderboardBtn?.Clicked.AddListener(LeaderboardBtn);
        restartBtn?.Clicked.AddListener(Restart);
        moreStarBtn?.Clicked.AddListener(MoreStarBtn);

        if (gm.restart)
        {
            PlayBtn();
            gm.restart = false;
        }
        else if (gm.openShop)
        {
            gm.openShop = false;
            shopOpenBtn?.SimulateClick();
        }

        // Wrapped only when the words change (once a session at most): nothing is built per frame.
        var problem = gm.Store?.SaveProblem;
        if (!ReferenceEquals(problem, _shownProblem) && saveProblemText.Length > 0)
        {
            _shownProblem = problem;
            if (_problemLines.Length != saveProblemText.Length) _problemLines = new string[saveProblemText.Length];
            TextWrap.Fill(problem ?? "", SaveProblemLineLength, _problemLines);
            for (var i = 0; i < saveProblemText.Length; i++)
            {
                saveProblemText[i].Text = _problemLines[i];
                saveProblemText[i].gameObject.SetActive(_problemLines[i].Length > 0);
            }
        }

        SetText(totalStarCount, gm.stars);
        SetText(starCountText, gm.currentStars);
        SetText(timeText, gm.currentScore);
    }

    private void ApplySound(bool on)
    {
        Audio.MasterVolume = on ? 1f : 0f;
        var img = UIObjects.instance?.mainMenuUI.soundImage;
        if (img != null) img.Sprite = on ? vars?.soundOffImg : vars?.soundOnImg;
    }

    private static void Click() => UIObjects.instance?.ButtonPress();

    private void PlayBtn()
    {
        Click();
        var gm = GameManager.instance!;
        gm.isGameOver = false;
        bestAtStart = gm.hiScore;
        if (!gm.restart && IsLiveHere(ShopManager.instance)) ShopManager.instance!.ShopPlay();
        menuPanel?.SetActive(false);
        shopMenu?.SetActive(false);
        gameMenu?.SetActive(true);
        GameStarted = true;
        if (IsLiveHere(PlaneSpawner.instance)) PlaneSpawner.instance!.SpawnPlane();
        if (IsLiveHere(Spawner.instance)) Spawner.instance!.StartSpawning();
    }

    void IFrameHook.OnFrame(float dt)
    {
        var gm = GameManager.instance;
        FollowRunEnd(gm);
        CountUp(dt);
        if (gm == null || !gameStarted || gm.isGameOver) return;
        heldTime += dt;
        if (heldTime >= 1f)
        {
            var whole = (int)heldTime;
            gm.currentScore = Counter.Plus(gm.currentScore, whole);
            SetText(timeText, gm.currentScore);
            timePoints += whole;
            heldTime -= whole;
        }
        if (gm.currentScore > gm.hiScore)
        {
            gm.hiScore = gm.currentScore;
            gm.Save();
        }
    }

    // The controls go in the frame the run ends, the frame the banner comes back: the two never share the screen.
    private void FollowRunEnd(GameManager? gm)
    {
        var away = gm != null && gm.isGameOver;
        if (away == _controlsAway) return;
        _controlsAway = away;
        foreach (var c in runControls) c.SetActive(!away);
    }

    // The card's score of a new best climbs from 0 to the score on its twin, then the score itself shows again.
    private void CountUp(float dt)
    {
        if (_countUp < 0f) return;
        _countUp += dt;
        var t = MathF.Min(1f, _countUp / CountUpTime);
        // Eases out: quick at first, settling on the score.
        SetText(scoreCount, (int)(_countTo * (1f - (1f - t) * (1f - t))));
        if (t < 1f) return;
        _countUp = -1f;
        ShowCount(false);
    }

    private void ShowCount(bool counting)
    {
        scoreCount?.gameObject.SetActive(counting);
        if (gameOverScore != null) gameOverScore.Color = gameOverScore.Color.WithAlpha(counting ? (byte)0 : (byte)255);
    }

    /// <summary>Whether the card's score is still counting up.</summary>
    public bool CountingUp => _countUp >= 0f;

    private void SoundBtn()
    {
        Click();
        var gm = GameManager.instance!;
        gm.isMusicOn = !gm.isMusicOn;
        ApplySound(gm.isMusicOn);
        gm.Save();
    }

    private void MenuBtn()
    {
        Click();
        Scene.Reload();
    }

    public void Restart()
    {
        Click();
        GameManager.instance!.restart = true;
        Scene.Reload();
    }

    private void FacebookBtn()
    {
        Click();
        Runtime.Platform.UrlOpener?.Open("fb://page/" + vars?.facebookBtnUrl);
    }

    private void TwitterBtn()
    {
        Click();
        Runtime.Platform.UrlOpener?.Open(vars?.twitterBtnUrl ?? "");
    }

    private void RateUsBtn()
    {
        Click();
        Runtime.Platform.UrlOpener?.Open(vars?.rateButtonUrl ?? "");
    }

    private void ShareBtn()
    {
        Click();
        if (IsLiveHere(ShareScreenShot.instance)) ShareScreenShot.instance!.ShareMethode();
    }

    private void MoreStarBtn()
    {
        Click();
        if (IsLiveHere(VideoAds.instance)) VideoAds.instance!.ShowRewardedAd();
    }

    private void LeaderboardBtn()
    {
        Click();
        Click();
        if (IsAlive(GooglePlayManager.singleton)) GooglePlayManager.singleton!.OpenLeaderboardsScore();
    }

    /// <summary>Starts the game-over sequence; the caller has set isGameOver already.</summary>
    public void GameOver() => StartRoutine(GameOverCoroutine());

    private IEnumerator GameOverCoroutine()
    {
        yield return TallyWait;
        var gm = GameManager.instance!;
        gameStarted = false;
        SetText(gameOverScore, gm.currentScore);
        var shownBest = gm.hiScore;
        if (gameOverBestScore != null) gameOverBestScore.Text = BestText.Of(shownBest);
        if (gm.currentScore > gm.hiScore)
        {
            gm.hiScore = gm.currentScore;
            gm.Save();
        }
        if (gameOverTimePoints != null) gameOverTimePoints.Text = PlusText.Of((int)timePoints);
        if (gameOverStarPoints != null) gameOverStarPoints.Text = PlusText.Of(2 * gm.currentStars);
        var kills = UIObjects.instance?.gameOverMenuUI.gameOverEnemyKilledPointText;
        if (kills != null) kills.Text = PlusText.Of(gm.currentEnemyKilled);
        gameUIItems?.SetActive(false);
        gameOverMenu?.SetActive(true);
        NewBest = gm.currentScore > bestAtStart;
        newBestBadge?.gameObject.SetActive(NewBest);
        if (NewBest && gm.currentScore > 0 && scoreCount != null)
        {
            _countTo = gm.currentScore;
            _countUp = 0f;
            SetText(scoreCount, 0);
            ShowCount(true);
        }
        GameSounds.Request(NewBest ? Cue.NewBest : Cue.GameOver);
        // The tally as the screen shows it, one line a run, for whoever reads the log (the window tests among them).
        Log.Info(GameOverLine(gm.currentScore, shownBest, (int)timePoints, gm.currentStars, 2 * gm.currentStars, gm.currentEnemyKilled));
        GlobalBoardReport.Send(Runtime.Platform.GlobalBoard, gm, (int)timePoints, timePoints + heldTime);
    }

    /// <summary>
    /// The log line of a finished run, each count apart from the points it earned (the card shows only the points):
    /// "game over: score 57, best 50, time +40, stars 6 (+12), kills 5 (+5)".
    /// </summary>
    public static string GameOverLine(int score, int best, int time, int stars, int starPoints, int kills) =>
        "game over: score " + Num(score) + ", best " + Num(best) + ", time +" + Num(time) + ", stars " + Num(stars) + " (+" + Num(starPoints) +
        "), kills " + Num(kills) + " (+" + Num(kills) + ")";

    public void UpdateHealthBar(int _currentHealth, int _maxHealth)
    {
        var fraction = _currentHealth / (float)_maxHealth;
        if (playerHealthBar != null)
        {
            playerHealthBar.FillAmount = fraction;
            var band = HealthBand(fraction);
            var look = band == 2 ? healthHigh : band == 1 ? healthMid : healthLow;
            if (look != null) playerHealthBar.Sprite = look;
        }
        if (IsLiveHere(CombatFeedback.instance)) CombatFeedback.instance!.Pulsing = HealthBand(fraction) == 0;
    }

    /// <summary>2 (green) above two thirds of the health, 1 (amber) above a third, 0 (red) at a third or less.</summary>
    public static int HealthBand(float fraction) => fraction > 0.67f ? 2 : fraction > 0.34f ? 1 : 0;

    public void PlayerTurnBtn(bool _input)
    {
        if (player == null) return;
        player.turnLeft = _input;
        player.takeTurn = true;
    }

    public void PlayerRemoveBtn()
    {
        if (player != null) player.takeTurn = false;
    }

    public void PlayerBulletBtn(bool _shoot)
    {
        if (player != null) player.gunShoot = _shoot;
    }

    public void PlayerMissileBtn() => player?.MissileShoot();

    public void PlayerMineBtn() => player?.MineShoot();

    public static void SetText(UiText? t, int value)
    {
        if (t != null) t.Text = Num(value);
    }

    /// <summary>Plain decimal digits, cached for the small numbers a HUD shows every frame.</summary>
    public static string Num(int value) => NumberText.Of(value);
}
