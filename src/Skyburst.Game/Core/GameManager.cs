using Skyburst.Engine.Scene;

namespace Skyburst.Game.Core;

/// <summary>
/// The game state that outlives scene reloads: the saved progress and the counters of the current run.
/// </summary>
/// <remarks>
/// Created with the first scene; every reload brings a duplicate that removes itself at creation. Other components
/// read and write the public fields directly and call <see cref="Save"/> right after changing saved progress.
/// </remarks>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public GameData? data;
    public bool isGameOver;
    public bool restart;

    /// <summary>Set before a reload to open the shop from the new main menu (an ad's call to action).</summary>
    public bool openShop;
    public int currentScore;
    public int currentStars;
    public int currentEnemyKilled;
    public int gamesPlayed;
    public bool isGameStartedFirstTime;
    public bool isMusicOn;
    public int hiScore;
    public bool showRate;
    public bool[] skinUnlocked = Array.Empty<bool>();
    public int selectedSkin;
    public int stars;
    public ManageVariables? vars;

    private SaveFileStore? _store;

    /// <summary>The file behind <see cref="Save"/> and <see cref="Load"/>; null when the game runs without a data folder.</summary>
    public SaveFileStore? Store => _store;

    protected override void OnCreate()
    {
        MakeInstance();
    }

    protected override void OnActivate()
    {
        vars = ManageVariables.Fetch(Assets) ?? vars;
    }

    private void MakeInstance()
    {
        if (!SurviveReloadsAs(ref instance)) return;
        if (Runtime.DataFolder != null)
        {
            _store = new SaveFileStore(Runtime.DataFolder, Log);
            if (Assets.Get<SaveFileHooks>(SaveFileHooks.ResourceName) is { } hooks)
            {
                _store.OpenTempFile = hooks.OpenTempFile;
                _store.BeforeReplace = hooks.BeforeReplace;
            }
            _store.RemoveStaleTemp();
        }
        InitializeVariables();
    }

    private int PlaneCount => Math.Max(1, vars?.planes.Count ?? 1);

    private void InitializeVariables()
    {
        Load();
        isGameStartedFirstTime = data == null || data.getIsGameStartedFirstTime();
        if (!isGameStartedFirstTime && data != null)
        {
            isMusicOn = data.getIsMusicOn();
            hiScore = data.getHiScore();
            showRate = data.getShowRate();
            stars = data.getStars();
            selectedSkin = data.getSelectedSkin();
            skinUnlocked = MendUnlocks(data.getSkinUnlocked());
            if (selectedSkin < 0 || selectedSkin >= skinUnlocked.Length || selectedSkin >= PlaneCount || !skinUnlocked[selectedSkin])
            {
                Log.Warn("the saved plane " + selectedSkin + " is not an owned plane of the catalogue; flying plane 0");
                selectedSkin = 0;
            }
            if (!ReferenceEquals(skinUnlocked, data.getSkinUnlocked())) data.setSkinUnlocked(skinUnlocked);
            return;
        }
        selectedSkin = 0;
        SaveFirstRunProgress();
    }

    /// <summary>Pads missing or short unlock flags with "not owned" (longer ones keep their extra entries); plane 0 is always owned.</summary>
    private bool[] MendUnlocks(bool[]? saved)
    {
        var n = PlaneCount;
        bool[] result;
        if (saved == null)
        {
            Log.Warn("the save file holds no owned planes; only plane 0 is owned");
            result = new bool[n];
        }
        else if (saved.Length < n)
        {
            result = new bool[n];
            Array.Copy(saved, result, saved.Length);
        }
        else
        {
            result = saved;
        }
        if (result.Length == 0) result = new bool[1];
        result[0] = true;
        return result;
    }

    // The progress of a first start (ten stars, the first plane, sound on, the rating offer still to come), written
    // to a new record and saved; the selected plane keeps its value.
    private void SaveFirstRunProgress()
    {
        isGameStartedFirstTime = false;
        hiScore = 0;
        stars = 10;
        skinUnlocked = new bool[PlaneCount];
        skinUnlocked[0] = true;
        isMusicOn = true;
        showRate = true;
        data = new GameData();
        Save();
        Load();
    }

    /// <summary>Writes the progress fields to the save file; failures are logged once and the game goes on.</summary>
    public void Save()
    {
        if (data == null) return;
        data.setIsGameStartedFirstTime(isGameStartedFirstTime);
        data.setHiScore(hiScore);
        data.setIsMusicOn(isMusicOn);
        data.setShowRate(showRate);
        data.setSkinUnlocked(skinUnlocked);
        data.setStars(stars);
        data.setSelectedSkin(selectedSkin);
        _store?.Save(data);
    }

    /// <summary>Replaces <see cref="data"/> with the record in the save file, if it can be read.</summary>
    public void Load()
    {
        if (_store == null) return;
        if (_store.Load(out var loaded) == SaveFileStore.LoadOutcome.Loaded) data = loaded;
    }

    /// <summary>Restores the first-run progress; the selected plane keeps its value.</summary>
    public void ResetGameManager()
    {
        SaveFirstRunProgress();
        Log.Debug("GameManager Reset");
    }
}
