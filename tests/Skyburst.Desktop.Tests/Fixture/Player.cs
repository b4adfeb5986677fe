using System.Numerics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// A player at the game's window: waits for screens, clicks widgets where the layout puts them, and checks where
/// things are drawn, photographing every step into a <see cref="ShotFolder"/>.
/// </summary>
public sealed class Player
{
    public static readonly TimeSpan ScreenLimit = TimeSpan.FromSeconds(10);

    private readonly ITestOutputHelper _output;

    private Player(GameWindow window, GameProcess game, ShotFolder shots, ITestOutputHelper output)
    {
        Window = window;
        Game = game;
        Shots = shots;
        _output = output;
    }

    public GameWindow Window { get; }
    public GameProcess Game { get; }
    public ShotFolder Shots { get; }
    public CanvasLayout Layout { get; } = CanvasLayout.Game;

    /// <summary>Finds the game's window, waits for its size and its first picture, and gives it the keyboard.</summary>
    public static Player At(string display, GameProcess game, ShotFolder shots, ITestOutputHelper output, int width, int height)
    {
        var window = GameWindow.Find(display, game);
        var g = window.WaitForSize(width, height);
        Assert.True((g.Width, g.Height) == (width, height), $"the window is {g.Width}x{g.Height}, not {width}x{height}");
        window.Focus();
        window.WaitForPicture(shots.Next("first-picture"), game);
        return new Player(window, game, shots, output);
    }

    /// <summary>Photographs the window with the game stopped for the moment of the shot, so the moment shot is the
    /// moment the test asked for and the game's clock does not run on while the machine is slow to take it.</summary>
    public CanvasShot Shot(string name)
    {
        var path = Shots.Next(name);
        using (Game.Freeze()) return Window.CaptureCanvas(path);
    }

    /// <summary>
    /// Photographs the window until it shows <paramref name="screen"/>; fails, naming the last shot, when it does not in
    /// time or when a shot on the way shows <paramref name="notOnTheWay"/>.
    /// </summary>
    /// <remarks>With <paramref name="frozen"/> the game is stopped while each shot is taken (see <see cref="Shot"/>),
    /// for a wait whose end starts a sequence that races the game's clock.</remarks>
    public CanvasShot WaitFor(Screen screen, string name, TimeSpan? limit = null, Screen? notOnTheWay = null, bool frozen = false)
    {
        var within = limit ?? ScreenLimit;
        var deadline = DateTime.UtcNow + within;
        var path = Shots.Next(name);
        while (true)
        {
            CanvasShot shot;
            using (frozen ? Game.Freeze() : null) shot = Window.CaptureCanvas(path);
            var shown = Screens.Shown(shot);
            if (shown.Count == 1 && shown[0] == screen) return shot;
            if (notOnTheWay is { } bad && shown.Contains(bad))
                Assert.Fail($"waiting for the {screen} screen, the window showed the {bad} screen; see {shot.Path}\n{Screens.Describe(shot)}");
            if (Game.HasExited) Assert.Fail($"the game exited while the {screen} screen was awaited\n{Game.AllOutput}");
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"the window did not show the {screen} screen within {within.TotalSeconds} s (it shows {string.Join(", ", shown)}); see {shot.Path}\n{Screens.Describe(shot)}");
            Thread.Sleep(100);
        }
    }

    /// <summary>A shot that must show <paramref name="screen"/> at once.</summary>
    public CanvasShot Expect(Screen screen, string name)
    {
        var shot = Shot(name);
        Assert.False(Game.HasExited, "the game exited\n" + Game.AllOutput);
        Assert.True(Screens.Shows(shot, screen), $"the window no longer shows the {screen} screen at the step \"{name}\"; see {shot.Path}\n{Screens.Describe(shot)}");
        return shot;
    }

    /// <summary>Clicks the middle of a widget (a canvas path), through the letterbox of the window in the shot.</summary>
    public void ClickOn(CanvasShot shot, string widget)
    {
        var at = shot.Box.ToWindow(Layout[widget].Centre);
        Window.Click((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }

    /// <summary>
    /// Fails unless the widget's colour fills a box centred on the widget's place in the layout and nearly as large
    /// (the sprites leave a margin and a shadow, so "nearly" is seven tenths), in canvas units: a canvas stretched to
    /// the window's shape would draw it too wide or too high.
    /// </summary>
    public RectF AssertDrawnAt(CanvasShot shot, string widget, Hue hue)
    {
        var place = Layout[widget];
        var search = new RectF(place.X - place.W * 0.15f, place.Y - place.H * 0.15f, place.W * 1.3f, place.H * 1.3f);
        var drawn = shot.Bounds(search, hue);
        _output.WriteLine($"{widget}: laid out at {place}, {hue} drawn at {drawn}");
        var message = $"{widget} is laid out at {place} but its {hue} is drawn at {drawn}; see {shot.Path}";
        Assert.True(Vector2.Distance(drawn.Centre, place.Centre) < 10, message);
        Assert.True(drawn.W > place.W * 0.7 && drawn.W < place.W * 1.05 && drawn.H > place.H * 0.7 && drawn.H < place.H * 1.05, message);
        return drawn;
    }

    /// <summary>Closes the window as a player would and expects the game to end with status 0 and no raylib failure.</summary>
    public void Quit()
    {
        Window.Close();
        Assert.True(Game.WaitForExit(TimeSpan.FromSeconds(20)) == 0, "closing the window did not end the game with status 0\n" + Game.AllOutput);
        Game.AssertNoRaylibFailures();
    }
}
