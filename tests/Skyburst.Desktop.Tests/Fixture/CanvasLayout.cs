using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Assets;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Authoring;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// Where the game's widgets sit on the 540 × 900 canvas, read from the scene the game builds (built here headless,
/// never drawn), so the window tests look for a button where the game means to draw it.
/// </summary>
/// <remarks>
/// Rectangles are worked out from each widget's anchor, pivot, position and size up its chain of parents, the way the
/// UI lays them out, whether or not the widget's screen is shown at load. The scene runs with the game's own ads until
/// its banner is up, as in the window, so the widgets at the banner's edge sit where they moved to make room for it.
/// Widgets are named by their path from the canvas ("MenuPanel/PlayButton"), or from another canvas of the scene named
/// first ("PauseCanvas/PauseCard").
/// </remarks>
public sealed class CanvasLayout
{
    private static readonly RectF Full = new(0, 0, GameCanvas.Width, GameCanvas.Height);
    private static readonly Lazy<CanvasLayout> Shared = new(Build);

    private readonly GameObject _canvas;
    private readonly IReadOnlyList<GameObject> _roots;

    private CanvasLayout(GameObject canvas, IReadOnlyList<GameObject> roots)
    {
        _canvas = canvas;
        _roots = roots;
    }

    public static CanvasLayout Game => Shared.Value;

    /// <summary>The widget's rectangle on the canvas; fails the test when the scene has no such widget.</summary>
    public RectF this[string path]
    {
        get
        {
            var slash = path.IndexOf('/');
            var other = slash > 0 ? _roots.FirstOrDefault(r => r != _canvas && r.Name == path[..slash]) : null;
            var o = other != null ? other.Find(path[(slash + 1)..]) : _canvas.Find(path);
            Assert.True(o != null, "the scene has no widget " + path);
            return Resolve(o!);
        }
    }

    private static RectF Resolve(GameObject o)
    {
        var r = o.GetComponent<UiRect>();
        var parent = o.Parent?.GetComponent<UiRect>() != null ? Resolve(o.Parent!) : Full;
        if (r == null) return parent;
        if (r.Stretch) return new RectF(parent.X + r.Position.X, parent.Y + r.Position.Y, parent.W - 2 * r.Position.X, parent.H - 2 * r.Position.Y);
        var ax = parent.X + r.Anchor.X * parent.W + r.Position.X;
        var ay = parent.Y + r.Anchor.Y * parent.H + r.Position.Y;
        return new RectF(ax - r.Pivot.X * r.Size.X, ay - r.Pivot.Y * r.Size.Y, r.Size.X, r.Size.Y);
    }

    private static CanvasLayout Build()
    {
        var content = FindContent();
        var data = Directory.CreateTempSubdirectory("skyburst-layout-").FullName;
        try
        {
            var log = new GameLog(null, echoToStderr: false);
            var resources = new AssetCache(content, log);
            var config = ConfigurationLoader.Load(content, resources);
            Assert.True(config.Record != null, "the content is not usable: " + string.Join("; ", config.Faults));
            var services = new PlatformServices();
            ServicesSetup.AddGameServices(services, content, log, waitForLoads: true);
            var runtime = new Runtime(new RuntimeOptions
            {
                CanvasSize = GameCanvas.Size,
                Services = ServiceTable.Of(services),
                BuildScene = GameSceneBuilder.For(new GameContent(config.Record!, resources)),
                Seed = 1,
                ContentRoot = content,
                DataFolder = data,
                Log = log,
                Assets = resources,
            });
            runtime.Assets.Add(ManageVariables.ResourceName, config.Record!);
            runtime.Scene.Load();
            var loop = new GameLoop(runtime, null);
            var ads = runtime.Scene.FindByName("HouseAds")?.GetComponent<HouseAdsView>();
            Assert.True(ads != null, "the scene has no HouseAds");
            for (var frame = 0; frame < 600 && !ads!.BannerOnScreen; frame++) loop.Tick(1f / 60f);
            Assert.True(ads!.BannerOnScreen, "the game's banner did not come up");
            var canvas = runtime.Scene.Roots.FirstOrDefault(o => o.Name == "Canvas");
            Assert.True(canvas != null, "the scene has no Canvas");
            return new CanvasLayout(canvas!, runtime.Scene.Roots.ToList());
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ConfigurationLoader.FileName))) return candidate;
        }
        throw new InvalidOperationException("cannot find the content folder above " + AppContext.BaseDirectory);
    }
}
