using System.Globalization;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// The game's window on the test display, driven with xdotool the way a player would, and photographed with
/// ImageMagick's <c>import</c>.
/// </summary>
/// <remarks>
/// raylib keeps one state per key and button per frame, so a press and its release inside one frame would be lost:
/// every press here holds for a tenth of a second. There is no window manager, so windows are found by name and
/// process, not activated.
/// </remarks>
public sealed class GameWindow
{
    private const int HoldMs = 120;
    private readonly string _display;

    private GameWindow(string display, string id)
    {
        _display = display;
        Id = id;
    }

    public string Id { get; }

    /// <summary>Waits until the game's process shows a visible window named "Skyburst".</summary>
    public static GameWindow Find(string display, GameProcess game, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(45));
        while (DateTime.UtcNow < deadline)
        {
            if (game.HasExited) Assert.Fail("the game exited before its window appeared\n" + game.AllOutput);
            var r = Tool.Run("xdotool", ["search", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Skyburst$"], display, 5_000);
            var first = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (r.Ok && first != null) return new GameWindow(display, first);
            Thread.Sleep(150);
        }
        Assert.Fail("no window named Skyburst appeared\n" + game.AllOutput);
        return null!;
    }

    public readonly record struct Rect(int X, int Y, int Width, int Height);

    public Rect Geometry()
    {
        var r = XDo("getwindowgeometry", "--shell", Id);
        int x = 0, y = 0, w = 0, h = 0;
        foreach (var line in r.Output.Split('\n', StringSplitOptions.TrimEntries))
        {
            var eq = line.IndexOf('=');
            if (eq < 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) continue;
            switch (line[..eq])
            {
                case "X": x = v; break;
                case "Y": y = v; break;
                case "WIDTH": w = v; break;
                case "HEIGHT": h = v; break;
            }
        }
        return new Rect(x, y, w, h);
    }

    /// <summary>Waits until the window has the given size; returns its last geometry either way.</summary>
    public Rect WaitForSize(int width, int height, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        var g = Geometry();
        while ((g.Width != width || g.Height != height) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
            g = Geometry();
        }
        return g;
    }

    public void Resize(int width, int height) =>
        XDo("windowsize", Id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    public void Focus() => XDo("windowfocus", "--sync", Id);

    /// <summary>Gives the keyboard focus to the screen's root window, as clicking another program would.</summary>
    public void FocusAway()
    {
        var info = Tool.Run("xwininfo", ["-root"], _display, 10_000);
        Assert.True(info.Ok, "xwininfo failed: " + info.Error);
        var line = info.Output.Split('\n').First(l => l.Contains("Window id:", StringComparison.Ordinal));
        var root = line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        XDo("windowfocus", root);
    }

    /// <summary>Puts the pointer at a window position (window pixels, from its top left corner).</summary>
    public void MoveMouse(int x, int y) =>
        XDo("mousemove", "--window", Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>A left click held long enough for the game to see both the press and the release.</summary>
    public void Click(int x, int y)
    {
        MoveMouse(x, y);
        Thread.Sleep(HoldMs);
        XDo("mousedown", "1");
        Thread.Sleep(HoldMs);
        XDo("mouseup", "1");
    }

    /// <summary>Presses and releases one key (an X keysym: "p", "Escape", "F11", "space").</summary>
    public void Press(string keysym)
    {
        XDo("keydown", keysym);
        Thread.Sleep(HoldMs);
        XDo("keyup", keysym);
    }

    /// <summary>Holds a key down (an X keysym) until <see cref="KeyUp"/>: the game sees it held on every frame between.</summary>
    public void KeyDown(string keysym) => XDo("keydown", keysym);

    public void KeyUp(string keysym) => XDo("keyup", keysym);

    /// <summary>Presses the left button where the pointer is, and keeps it down.</summary>
    public void MouseDown() => XDo("mousedown", "1");

    public void MouseUp() => XDo("mouseup", "1");

    /// <summary>
    /// Asks the window to close, as a window manager's close button does (a WM_DELETE_WINDOW message): the game then
    /// ends the way a player's close does. The test display has no window manager to ask.
    /// </summary>
    public void Close() => WindowManagerMessage.SendDeleteWindow(_display, ulong.Parse(Id, CultureInfo.InvariantCulture));

    /// <summary>Photographs the window, to be read in canvas units.</summary>
    public CanvasShot CaptureCanvas(string path) => new(Capture(path), path);

    /// <summary>Photographs the screen and cuts out the window; the full shot is kept at <paramref name="path"/> for a look.</summary>
    public PngImage Capture(string path)
    {
        var g = Geometry();
        var r = Tool.Run("import", ["-window", "root", "-depth", "8", "PNG24:" + path], _display, 30_000);
        Assert.True(r.Ok, "import failed: " + r.Error);
        return PngImage.Load(path).Crop(g.X, g.Y, g.Width, g.Height);
    }

    /// <summary>
    /// Waits until the window shows a picture (many colours, not the black of a window whose first frame is still to
    /// come), and returns it. Keys pressed before the game's first frame would be lost, so tests wait for this first.
    /// </summary>
    public PngImage WaitForPicture(string path, GameProcess game, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        while (true)
        {
            var shot = Capture(path);
            if (shot.DistinctColours() >= MinimumColours) return shot;
            if (game.HasExited) Assert.Fail("the game exited before it showed a picture\n" + game.AllOutput);
            if (DateTime.UtcNow > deadline) Assert.Fail("the window stayed blank (" + shot.DistinctColours() + " colours); see " + path + "\n" + game.AllOutput);
            Thread.Sleep(200);
        }
    }

    /// <summary>Fewer colours than this and a picture counts as blank.</summary>
    public const int MinimumColours = 64;

    private Tool.Result XDo(params string[] args)
    {
        var r = Tool.Run("xdotool", args, _display, 10_000);
        Assert.True(r.Ok, "xdotool " + string.Join(' ', args) + " failed: " + r.Error);
        return r;
    }
}
