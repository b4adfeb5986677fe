using Skyburst.Bot;
using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Bench;

/// <summary>
/// The real game, headless, built the way the program builds it (<see cref="GameSession"/>): its content, services,
/// scene and seed, over a data folder of its own, stepped one program frame at a time.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private BenchGame(string dataFolder, GameLog log, Runtime runtime, Autopilot? autopilot)
    {
        DataFolder = dataFolder;
        Log = log;
        Runtime = runtime;
        Autopilot = autopilot;
        Loop = new GameLoop(runtime, null);
    }

    public string DataFolder { get; }
    public GameLog Log { get; }
    public Runtime Runtime { get; }
    public GameLoop Loop { get; }
    public Autopilot? Autopilot { get; }

    /// <summary>Loads the content and builds the scene; with <paramref name="bot"/> the autopilot plays, as with --bot.</summary>
    public static BenchGame Start(int seed, bool bot)
    {
        var contentRoot = ContentLocator.Find(out var problem) ?? throw new InvalidOperationException(problem);
        var dataFolder = Directory.CreateTempSubdirectory("skyburst-bench-").FullName;
        // The program logs to the data folder and to standard error; the bench keeps standard error for its notes.
        var log = new GameLog(Path.Combine(dataFolder, "skyburst.log"), echoToStderr: false);
        var content = GameSession.LoadContent(contentRoot, log) ?? throw new InvalidOperationException("the content is not usable");
        var options = new SessionOptions { Headless = true, Bot = bot, Seed = seed, DataDir = dataFolder };
        var runtime = GameSession.CreateRuntime(options, content, contentRoot, dataFolder, log, null);
        var game = new BenchGame(dataFolder, log, runtime, bot ? new Autopilot() : null);
        runtime.Scene.Load();
        return game;
    }

    /// <summary>One frame exactly as the headless program runs it.</summary>
    public void Frame() => GameSession.HeadlessFrame(Runtime, Loop, Autopilot);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        Desktop.Services.DesktopServices.Stop(Runtime.Platform);
        Log.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
