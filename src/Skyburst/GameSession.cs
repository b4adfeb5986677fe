using System.Diagnostics;
using System.Text.Json;
using Skyburst.Bot;
using Skyburst.Desktop;
using Skyburst.Desktop.Services;
using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;
using Skyburst.Engine.Assets;
using Skyburst.Game.Authoring;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.World;
using Skyburst.Game.StandIns;

namespace Skyburst;

/// <summary>
/// One run of the program: checks the content, builds the runtime and the scene, runs the frames in the window or
/// headless, and writes the report.
/// </summary>
internal static class GameSession
{
    public static int Run(SessionOptions o)
    {
        var contentRoot = ContentLocator.Find(out var noContent);
        if (contentRoot == null)
        {
            Console.Error.WriteLine("skyburst: " + noContent);
            return 1;
        }
        // The display is asked on another thread while the content is read and checked here: an X server can take tens
        // of milliseconds to answer (one whose last client has just left resets itself first), time the start need not
        // wait out doing nothing. Its answer is awaited before anything of the window.
        var displayCheck = o.Headless ? null : OwnThread.Run("display check", WindowRunner.DisplayProblem);

        var dataFolder = DataFolder.Resolve(o.DataDir);
        var logPath = PrepareDataFolder(dataFolder, out var dataFolderProblem);
        var locked = DataFolderLock.Take(dataFolder, out var lockProblem);
        if (locked == DataFolderLock.Outcome.HeldByAnother)
        {
            Console.Error.WriteLine("skyburst: " + DataFolderLock.HeldElsewhere + " (" + dataFolder + ")");
            return 1;
        }
        if (logPath != null && locked == DataFolderLock.Outcome.Taken) StartupProfile.Start(dataFolder);
        using var log = new GameLog(logPath, echoToStderr: true);
        if (dataFolderProblem != null) log.Warn(dataFolderProblem);
        if (lockProblem != null && dataFolderProblem == null) log.Warn(lockProblem);
        if (StartupProfile.Problem != null) log.Warn(StartupProfile.Problem);

        // In the window the content is read and checked on another core, while the display answers and the window opens;
        // the runtime is built there too.
        var ahead = o.Headless ? null : new StartAhead(contentRoot, () => LoadContent(contentRoot, log), PicturePaths,
            (content, host) => CreateRuntime(o, content, contentRoot, dataFolder, log, host));
        LoadedContent? config = null;
        if (o.Headless)
        {
            config = LoadContent(contentRoot, log);
            if (config == null) return 1;
        }
        else if (displayCheck!.GetAwaiter().GetResult() is { } noDisplay)
        {
            ahead!.Abandon();
            Console.Error.WriteLine("skyburst: " + noDisplay);
            return 1;
        }

        // From here on a signal closes the game as the window's close does, with the report and everything else written.
        using var signals = new ExitSignals();
        log.Info("starting: data folder " + dataFolder + ", seed " + o.Seed + (o.Headless ? ", headless" : ", window") + (o.Bot ? ", bot" : ""));
        using var window = o.Headless ? null : WindowRunner.Create(o, dataFolder, log, contentRoot);
        Runtime runtime;
        if (window == null)
        {
            runtime = CreateRuntime(o, config!, contentRoot, dataFolder, log, null);
        }
        else
        {
            ahead!.For(window);
            if (WindowRunner.Open(window, ahead) is not { } built) return 1;
            runtime = built;
        }
        var autopilot = o.Bot ? new Autopilot() : null;
        var stats = window == null ? new FrameStats(runtime) : new FrameStats(runtime, contentLoads: () => window.Renderer.ContentLoads);
        var lastQuarter = new LastQuarter(o.Seconds);
        var wall = Stopwatch.StartNew();
        int exit;
        if (o.Headless)
        {
            exit = RunHeadless(runtime, autopilot, o.Seconds, stats, lastQuarter, signals, log);
        }
        else
        {
            exit = WindowRunner.Run(window!, runtime, o, autopilot, stats, lastQuarter, signals);
        }
        wall.Stop();
        if (signals.Received) log.Info(signals.Name + " received: closing the game");
        SavePendingProgress();
        if (o.ReportPath != null) WriteReport(o.ReportPath, runtime, stats, lastQuarter, wall.Elapsed.TotalSeconds, o.Seed, log);
        DesktopServices.Stop(runtime.Platform);
        log.Info("stopped after " + stats.Frames + " frames, " + runtime.ExceptionCount + " exceptions");
        return exit;
    }

    /// <summary>A save that failed (a full disk) is tried once more at exit, before the progress in memory is gone.</summary>
    internal static void SavePendingProgress()
    {
        if (GameManager.instance is { Store.SavePending: true } gm) gm.Save();
    }

    /// <summary>Reads and checks the content; prints every fault and returns null when it cannot be used.</summary>
    internal static LoadedContent? LoadContent(string contentRoot, GameLog log)
    {
        var resources = new AssetCache(contentRoot, log);
        var config = ConfigurationLoader.Load(contentRoot, resources);
        var faults = new List<string>(config.Faults);
        foreach (var file in GameContent.ExtraSprites)
        {
            if (resources.LoadSprite(file) == null) faults.Add("content/sprites/" + file + ": missing or not a PNG file");
        }
        foreach (var file in FeedbackAuthoring.Files())
        {
            if (resources.LoadClip(file) == null) faults.Add("content/sounds/" + file + ": missing or not a PCM WAV file");
        }
        if (faults.Count > 0 || config.Record == null)
        {
            Console.Error.WriteLine("skyburst: the game's content is not usable:");
            foreach (var f in faults) Console.Error.WriteLine("  " + f);
            return null;
        }
        foreach (var w in config.Warnings) log.Warn(w);
        return new LoadedContent(config.Record, resources);
    }

    private static IEnumerable<string> PicturePaths(LoadedContent config)
    {
        foreach (var sprite in config.Assets.Sprites)
        {
            if (sprite.Path != null) yield return sprite.Path;
        }
    }

    /// <summary>The runtime of one run: the game's services (the window's where there is one), the scene, the seed.</summary>
    internal static Runtime CreateRuntime(SessionOptions o, LoadedContent config, string contentRoot, string dataFolder, GameLog log, DesktopHost? window)
    {
        var content = new GameContent(config.Record, config.Assets);
        var services = window?.Services ?? new PlatformServices();
        ServicesSetup.AddGameServices(services, contentRoot, log, waitForLoads: o.Headless);
        DesktopServices.AddTo(services, dataFolder, log);
        GlobalBoardSetup.AddTo(services, window?.Settings ?? DesktopSettings.Load(dataFolder, log), o.LeaderboardUrl, dataFolder, log);
        var runtime = new Runtime(new RuntimeOptions
        {
            CanvasSize = GameCanvas.Size,
            BuildScene = GameSceneBuilder.For(content),
            Seed = o.Seed,
            ContentRoot = contentRoot,
            DataFolder = dataFolder,
            Log = log,
            Services = ServiceTable.Of(services),
            AudioBackend = window?.Audio,
            Assets = config.Assets,
        });
        runtime.Assets.Add(ManageVariables.ResourceName, config.Record);
        if (SaveStop.FromEnvironment(log) is { } saveStop) runtime.Assets.Add(SaveFileHooks.ResourceName, saveStop);
        return runtime;
    }

    private static string? PrepareDataFolder(string folder, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            return Path.Combine(folder, "skyburst.log");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "the data folder " + folder + " cannot be used (" + e.Message + "): progress will not be saved until it can";
            return null;
        }
    }

    /// <summary>Logged once the first headless frame is done: the game is running.</summary>
    internal const string HeadlessRunningMessage = "first frame done";

    private static int RunHeadless(Runtime runtime, Autopilot? autopilot, double? seconds, FrameStats stats, LastQuarter lastQuarter, ExitSignals signals, GameLog log)
    {
        var loop = new GameLoop(runtime, null);
        runtime.Scene.Load();
        var frames = seconds.HasValue ? (long)Math.Round(seconds.Value * 60.0) : long.MaxValue;
        for (long f = 0; f < frames && !runtime.QuitRequested && !signals.Received; f++)
        {
            stats.Begin();
            HeadlessFrame(runtime, loop, autopilot);
            stats.End();
            lastQuarter.Observe(runtime);
            if (f == 0) log.Info(HeadlessRunningMessage);
        }
        return 0;
    }

    /// <summary>One headless frame: the frame's input (the autopilot's, if any), then the game's frame of 1/60 s.</summary>
    internal static void HeadlessFrame(Runtime runtime, GameLoop loop, Autopilot? autopilot)
    {
        runtime.Input.BeginFrame();
        autopilot?.Drive(runtime);
        loop.Tick(HeadlessFrameTime);
    }

    internal const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The game's sections of the report, each writing its own properties, in this order.</summary>
    private static readonly Action<Utf8JsonWriter>[] ReportSections =
    [
        GameReport.Write, ObjectPooling.WriteReport, ServicesReport.WriteAds, ServicesReport.WriteScreenshots, ServicesReport.WriteLeaderboard,
    ];

    private static void WriteTimes(Utf8JsonWriter w, string name, FrameTimeHistogram times)
    {
        w.WriteStartObject(name);
        w.WriteNumber("p50", Math.Round(times.Quantile(0.5), 4));
        w.WriteNumber("p99", Math.Round(times.Quantile(0.99), 4));
        w.WriteNumber("p999", Math.Round(times.Quantile(0.999), 4));
        w.WriteNumber("max", Math.Round(times.MaxMs, 4));
        w.WriteEndObject();
    }

    private static void WriteReport(string path, Runtime runtime, FrameStats stats, LastQuarter lastQuarter, double wallSeconds, int seed, GameLog log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var f = File.Create(path);
            using var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", stats.Frames);
            w.WriteNumber("gameSeconds", Math.Round(runtime.Clock.Time, 3));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            w.WriteNumber("exceptions", runtime.ExceptionCount);
            w.WriteNumber("seed", seed);
            WriteTimes(w, "frameMs", stats.Period);
            WriteTimes(w, "workMs", stats.Work);
            w.WriteStartObject("hitches");
            w.WriteNumber("overMs", FrameStats.HitchMs);
            w.WriteNumber("count", stats.Hitches);
            w.WriteStartArray("at");
            foreach (var (at, ms) in stats.HitchList())
            {
                w.WriteStartObject();
                w.WriteNumber("gameSeconds", Math.Round(at, 3));
                w.WriteNumber("ms", Math.Round(ms, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            NumberOrNull(w, "allocatedBytesPerFrame", stats.AllocatedBytesPerFrame);
            w.WriteStartObject("allocation");
            w.WriteNumber("steadyFrames", stats.SteadyFrames);
            w.WriteNumber("eventFrames", stats.EventFrames);
            w.WriteNumber("eventBytes", stats.EventBytes);
            NumberOrNull(w, "bytesPerFrameWithEvents", stats.AllBytesPerFrame);
            w.WriteNumber("methodsCompiledWhileMeasuring", stats.MethodsCompiledWhileMeasuring);
            w.WriteEndObject();
            w.WriteNumber("peakWorkingSetMB", Math.Round(stats.PeakWorkingSetMB, 1));
            lastQuarter.Write(w, runtime);
            w.WriteNumber("sceneLoads", runtime.Scene.LoadCount);
            foreach (var section in ReportSections) section(w);
            w.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error("cannot write the report " + path + ": " + e.Message);
        }
    }

    // A figure that was not measured is written as null, never as a 0 that reads as a measurement.
    private static void NumberOrNull(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v) w.WriteNumber(name, Math.Round(v, 2));
        else w.WriteNull(name);
    }
}

/// <summary>The checked configuration record and the resources it was loaded with.</summary>
internal sealed record LoadedContent(ManageVariables Record, AssetCache Assets);
