using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Game.Core;
using Skyburst.Game.Authoring;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// A scene holding only the game manager, over a given data folder: the program's start-up path for the save file
/// (stale file removed, load, first-run set-up, mends) without the rest of the game.
/// </summary>
internal sealed class LoneGameManager
{
    public const int Planes = 3;

    private LoneGameManager(Runtime runtime, GameLoop loop, GameLog log)
    {
        Runtime = runtime;
        Loop = loop;
        Log = log;
    }

    public Runtime Runtime { get; }
    public GameLoop Loop { get; }
    public GameLog Log { get; }
    public GameManager Manager => GameManager.instance!;

    public static LoneGameManager Start(string dataFolder, int planes = Planes)
    {
        GameManager.instance = null;
        var vars = new ManageVariables();
        for (var i = 0; i < planes; i++) vars.planes.Add(new shopItemData { health = 3, planePrice = i * 10 });
        var game = new GameHarness(vars: vars, dataFolder: dataFolder,
            build: (scene, content) => scene.CreateObject("GameManager").AddComponent(new GameManager { vars = content.Vars }));
        game.Tick();
        return new LoneGameManager(game.Runtime, game.Loop, game.Log);
    }

    /// <summary>Lines of the log that start with <paramref name="prefix"/>.</summary>
    public int LinesStartingWith(string prefix)
    {
        var n = 0;
        foreach (var l in Log.Lines)
        {
            if (l.StartsWith(prefix, StringComparison.Ordinal)) n++;
        }

        return n;
    }

    /// <summary>True when the manager holds the progress of a first run.</summary>
    public static bool HasFirstRunProgress(GameManager gm, int planes = Planes)
    {
        if (gm.isGameStartedFirstTime || gm.hiScore != 0 || gm.stars != 10 || !gm.isMusicOn || !gm.showRate || gm.selectedSkin != 0) return false;
        if (gm.skinUnlocked.Length != planes || !gm.skinUnlocked[0]) return false;
        for (var i = 1; i < planes; i++)
        {
            if (gm.skinUnlocked[i]) return false;
        }

        return true;
    }
}
