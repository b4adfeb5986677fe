/*
 * Runs the game as a separate process on a virtual display and judges it from outside, by window
 * geometry, captured pixels, log text, exit status and the settings file. A test first calls
 * Require on the display, then Start builds the command line around a temporary data folder, and
 * GameWindow or Player finds the window and drives it. Captures are measured by colour counts,
 * mean colour and brightness, and the places to measure come from Letterbox.Fit. The run ends by
 * its --seconds limit or by Quit. Settings are read only after WaitForExit, since a resized
 * window's final size is known only then.
 */
using System.Globalization;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Authoring;

namespace Skyburst.Desktop.Tests;

/// <summary>The real game in a real window on a virtual display: it draws, fits any window, and keeps its size.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// The flat colour of an empty bar. Tests compare pixels with it at a tolerance of 6, to show
    /// that the sky is drawn there instead.
    /// </summary>
    private static readonly Color32 Bar = RaylibRenderer.BarColor;
    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// xUnit builds a new instance for each test case, while the display comes from the
    /// collection's fixture and is shared, so a test must leave no window of its own behind.
    /// </summary>
    public WindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    [SkippableFact]
    public void The_game_runs_four_seconds_and_draws_a_picture()
    {
        // Comes before the first use of Display, which is nullable and is read with ! further
        // down.
        _display.Require();
        using var folder = new TempFolder("runs");
        // Declared after the folder, so it is disposed before it: the process is gone by the time
        // its data folder is cleaned up.
        using var game = Start(folder, "--seconds", "4");
        var window = GameWindow.Find(_display.Display!, game);
        window.WaitForPicture(Shot(folder, "first.png"), game);
        // Lets the game go on past its first picture, so the capture shows it running and not just
        // started.
        Thread.Sleep(500);
        var shot = window.Capture(Shot(folder, "running.png"));

        Assert.True(shot.Width >= 100 && shot.Height >= 100, "window " + shot.Width + "x" + shot.Height);
        var colours = shot.DistinctColours();
        var dominant = shot.DominantFraction();
        _output.WriteLine("distinct colours " + colours + ", dominant colour " + dominant.ToString("P1"));
        // Two measures, because either alone can be fooled: a few stray specks on an empty window
        // leave one colour dominant, and a plain split into two colours has no dominant one but
        // very few colours.
        Assert.True(colours >= 64, "only " + colours + " colours: the window looks blank");
        Assert.True(dominant < 0.9, "one colour covers " + dominant.ToString("P1") + " of the window");

        // The --seconds limit ends the run from inside, so a status of 0 covers the normal way out
        // as well as the drawing.
        Assert.Equal(0, game.WaitForExit());
        game.AssertNoRaylibFailures();
    }

    [SkippableFact]
    public void A_wide_window_shows_the_canvas_where_it_was_with_the_sky_going_on_in_the_bars()
    {
        _display.Require();
        using var folder = new TempFolder("letterbox");
        using var game = Start(folder, "--seconds", "4", "--width", "1280", "--height", "720");
        var window = GameWindow.Find(_display.Display!, game);
        // Waits for the size before capturing, as the crops below are fixed to a window of 1280 by
        // 720 and would miss their targets in any other.
        var g = window.WaitForSize(1280, 720);
        Assert.Equal((1280, 720), (g.Width, g.Height));
        var shot = window.WaitForPicture(Shot(folder, "wide.png"), game);

        var box = Letterbox.Fit(1280, 720, GameCanvas.Size);
        // The canvas is 0.6 times as wide as it is high: 720 * 0.6 = 432 wide, and (1280 - 432) /
        // 2 = 424 is left on each side.
        Assert.Equal((424, 0, 432, 720), (box.X, box.Y, box.Width, box.Height));
        // Stops 30 pixels short of the canvas, clear of the shadow at its edge. The left band is
        // 394 wide, and the right one starts at 886 and is 1280 - 886 = 394 wide too.
        var left = shot.Crop(0, 0, box.X - 30, 720);
        var right = shot.Crop(box.X + box.Width + 30, 0, 1280 - box.X - box.Width - 30, 720);
        var centre = shot.Crop(box.X + 8, 8, box.Width - 16, 720 - 16);
        foreach (var (where, band) in new[] { ("left", left), ("right", right) })
        {
            var flat = band.FractionNear(Bar.R, Bar.G, Bar.B, 6);
            var (r, gr, b) = band.Mean();
            var colours = band.DistinctColours();
            _output.WriteLine($"{where} bar: bar colour {flat:P1}, mean ({r:F0}, {gr:F0}, {b:F0}), {colours} colours");
            Assert.True(flat < 0.02, $"the {where} bar is the flat bar colour ({flat:P1}), not sky");
            Assert.True(b > r + 60 && b > gr + 20, $"the {where} bar is not sky blue: mean ({r:F0}, {gr:F0}, {b:F0})");
            // The sky's own wisps and specks, not one stretched colour.
            Assert.True(colours >= 32, $"the {where} bar has only {colours} colours");
            // The sky in the bars is dimmed by a veil, so equal brightness would mean that the
            // veil is missing or that the crop shows the field itself.
            Assert.True(band.MeanBrightness() < centre.MeanBrightness(), $"the {where} bar is as bright as the field beside it");
        }
        Assert.True(centre.DistinctColours() >= 64, "the canvas looks blank");

        Assert.Equal(0, game.WaitForExit());
        game.AssertNoRaylibFailures();
    }

    /// <summary>
    /// One size for each case: 540x900 has the canvas's own shape and so no bars, 1280x720 has bars
    /// left and right, and 500x1000 leaves about 83 pixels above and below a canvas about 833 high.
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 900)]
    [InlineData(1280, 720)]
    [InlineData(500, 1000)]
    public void In_any_window_the_canvas_keeps_its_shape_between_bars_and_a_click_lands_where_it_is_drawn(int width, int height)
    {
        _display.Require();
        var size = width + "x" + height;
        using var folder = new TempFolder("shape-" + size);
        using var shots = new ShotFolder("shape-" + size, _output);
        // A longer limit than in the other tests, since the menu must be found, measured and
        // clicked first. Quit normally ends the run well before it.
        using var game = Start(folder, "--seconds", "30", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        var player = Player.At(_display.Display!, game, shots, _output, width, height);
        var menu = player.WaitFor(Screen.Menu, "menu");

        // Bars fill what the canvas leaves of the window, on the two sides or above and below.
        var box = menu.Box;
        // Stays empty when the window has the canvas's shape; the loop below then checks nothing,
        // as there is no bar to check.
        var bands = new List<(string Where, PngImage Band)>();
        // Crops keep 2 pixels away from the canvas edge, so that a rounded or blended edge column
        // does not count as bar.
        if (box.X > 0) bands.AddRange([("left", menu.Window.Crop(0, 0, box.X - 2, height)), ("right", menu.Window.Crop(box.X + box.Width + 2, 0, width - box.X - box.Width - 2, height))]);
        if (box.Y > 0) bands.AddRange([("top", menu.Window.Crop(0, 0, width, box.Y - 2)), ("bottom", menu.Window.Crop(0, box.Y + box.Height + 2, width, height - box.Y - box.Height - 2))]);
        var field = menu.Window.Crop(box.X + 2, box.Y + 2, box.Width - 4, box.Height - 4);
        foreach (var (where, band) in bands) AssertSkyBar(band, field, $"the {where} band of a {size} window; see {menu.Path}");
        // Only for side bars: the check reads the three columns left of box.X, which do not exist
        // when the canvas starts at 0.
        if (box.X > 0) AssertFieldEdge(menu.Window, box, $"a {size} window; see {menu.Path}");

        // Round buttons stay round: drawn at their place, as wide as high in canvas units, whatever the window's shape.
        var drawn = player.AssertDrawnAt(menu, "MenuPanel/PlayButton", Hue.Orange);
        Assert.InRange(drawn.W / drawn.H, 0.9f, 1.15f);
        player.AssertDrawnAt(menu, "MenuPanel/ShopButton", Hue.Purple);

        // The pointer goes back through the same letterbox: a click on the drawn play button starts a run.
        player.ClickOn(menu, "MenuPanel/PlayButton");
        player.WaitFor(Screen.Run, "run");
        // Ends the game here rather than waiting out the rest of the 30 seconds.
        player.Quit();
        // Reached only when nothing above has thrown, so it must stay the last statement.
        shots.Passed = true;
    }

    // Timed: read back from a frame as it is drawn. At exit (--screenshot): the scene drawn once more after the last frame.
    [SkippableTheory]
    [InlineData("timed")]
    [InlineData("at exit")]
    public void The_game_screenshot_is_the_canvas_in_window_pixels_without_bars(string when)
    {
        _display.Require();
        using var folder = new TempFolder("own-shot");
        var own = folder.File("own.png");
        var timed = when == "timed";
        // The timed case asks through the environment, as a number, a colon and the path. The
        // other case leaves the environment alone and passes the path with --screenshot.
        var environment = timed ? new Dictionary<string, string?> { [DesktopHost.ScreenshotEnvironmentVariable] = "45:" + own } : null;
        string[] args = timed
            ? ["--seconds", "4", "--width", "1280", "--height", "720"]
            : ["--seconds", "4", "--width", "1280", "--height", "720", "--screenshot", own];
        using var game = Start(folder, environment, args);
        var window = GameWindow.Find(_display.Display!, game);
        window.WaitForSize(1280, 720);
        // The file is looked for only after the exit, because in the "at exit" case it is not
        // written before the last frame is over.
        Assert.Equal(0, game.WaitForExit());
        game.AssertNoRaylibFailures();

        Assert.True(File.Exists(own), "no screenshot was written\n" + game.AllOutput);
        var shot = PngImage.Load(own);
        // The size of the canvas box within a 1280x720 window, not of the window: a width of 1280
        // would mean the bars were saved too.
        Assert.Equal((432, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() >= 64, "the screenshot looks blank");
        // Strips 4 pixels thick along the four edges: 428 = 432 - 4 and 716 = 720 - 4. A bar saved
        // by mistake would fill at least one of them.
        var edges = new[] { shot.Crop(0, 0, 4, 720), shot.Crop(428, 0, 4, 720), shot.Crop(0, 0, 432, 4), shot.Crop(0, 716, 432, 4) };
        foreach (var edge in edges)
            Assert.True(edge.FractionNear(Bar.R, Bar.G, Bar.B, 6) < 0.5, "the screenshot has a bar along an edge");
        // Samples a grid of 20 rows by 15 columns, 300 pixels in all, instead of the whole
        // picture. A saved picture must be opaque, or viewers would blend it with their own
        // background.
        for (var y = 0; y < shot.Height; y += 37)
        for (var x = 0; x < shot.Width; x += 29)
            Assert.Equal(255, shot.Pixel(x, y).A);
    }

    [SkippableFact]
    public void The_game_screenshot_has_the_colours_seen_in_the_window()
    {
        _display.Require();
        using var folder = new TempFolder("own-colours");
        var own = folder.File("own.png");
        using var game = Start(folder, new Dictionary<string, string?> { [DesktopHost.ScreenshotEnvironmentVariable] = "60:" + own }, "--seconds", "5");
        var window = GameWindow.Find(_display.Display!, game);
        window.WaitForPicture(Shot(folder, "first.png"), game);
        // Waits for the game's own file so that the window is captured close to the same moment. A
        // game that exits early ends the wait at once, and the checks below then report it.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(own) && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(50);
        var seen = window.Capture(Shot(folder, "seen.png"));
        Assert.Equal(0, game.WaitForExit());

        // Loaded after the exit and not when the file first appears, since a file can exist before
        // its last byte is written.
        var saved = PngImage.Load(own);
        // Holds only because the default window has no bars: the game's screenshot leaves bars
        // out, while the capture shows the whole window.
        Assert.Equal((seen.Width, seen.Height), (saved.Width, saved.Height));
        // Means smooth out small moving objects. Swapped red and blue would still show: in a sky
        // with blue 60 above red, each of the two would shift by 60, three times the tolerance.
        var a = saved.Mean();
        var b = seen.Mean();
        _output.WriteLine($"mean colour: screenshot {a.R:F0},{a.G:F0},{a.B:F0}; window {b.R:F0},{b.G:F0},{b.B:F0}");
        // A moment apart the game has moved a little; swapped channels or a lost alpha would move far more.
        Assert.InRange(a.R - b.R, -20, 20);
        Assert.InRange(a.G - b.G, -20, 20);
        Assert.InRange(a.B - b.B, -20, 20);
    }

    [SkippableFact]
    public void A_resized_window_is_remembered_for_the_next_run()
    {
        _display.Require();
        using var folder = new TempFolder("resize");
        // A block and not a using declaration, so that the first game is gone before the second
        // one starts on the same data folder.
        using (var first = Start(folder, "--seconds", "5", "--width", "600", "--height", "800"))
        {
            var window = GameWindow.Find(_display.Display!, first);
            window.WaitForSize(600, 800);
            window.WaitForPicture(Shot(folder, "first.png"), first);
            window.Resize(720, 640);
            var g = window.WaitForSize(720, 640);
            Assert.Equal((720, 640), (g.Width, g.Height));
            // Gives the game time to draw frames at the new size; a capture right after the resize
            // could still hold the old picture.
            Thread.Sleep(1500);
            var shot = window.Capture(Shot(folder, "resized.png"));
            // 640 * 0.6 = 384 wide, with (720 - 384) / 2 = 168 on each side. The field crop below
            // starts at 172 and is 376 by 632, 4 pixels inside the canvas on all sides.
            var box = Letterbox.Fit(720, 640, GameCanvas.Size);
            AssertSkyBar(shot.Crop(0, 0, box.X - 4, 640), shot.Crop(box.X + 4, 4, box.Width - 8, 632), "the bar after the resize");
            AssertFieldEdge(shot, box, "after the resize");
            Assert.True(shot.Crop(box.X + 4, 4, box.Width - 8, 632).DistinctColours() >= 64, "the canvas looks blank after the resize");
            Assert.Equal(0, first.WaitForExit());
            first.AssertNoRaylibFailures();
        }
        // The same path that Start passes as --data-dir. The text is read raw first, so that it
        // lands in the test output even when parsing fails.
        var settings = File.ReadAllText(Path.Combine(folder.Path, "data", DesktopSettings.FileName));
        _output.WriteLine(settings);
        var saved = DesktopSettings.Parse(settings, "settings.json", new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false));
        Assert.Equal((720, 640), (saved.WindowWidth, saved.WindowHeight));

        // No --width or --height this time, so 720x640 can only come from the settings file of the
        // first run.
        using var second = Start(folder, "--seconds", "2");
        var again = GameWindow.Find(_display.Display!, second).WaitForSize(720, 640);
        Assert.Equal((720, 640), (again.Width, again.Height));
        Assert.Equal(0, second.WaitForExit());
    }

    [SkippableFact]
    public void A_window_asked_taller_than_the_screen_opens_fitted_to_it_and_that_size_is_remembered()
    {
        _display.Require();
        using var folder = new TempFolder("too-tall");
        // 2000 is more than the screen's height while 600 fits its width, so only the height may
        // change.
        using (var game = Start(folder, "--seconds", "3", "--width", "600", "--height", "2000"))
        {
            var g = GameWindow.Find(_display.Display!, game).WaitForSize(600, VirtualDisplay.ScreenHeight);
            Assert.Equal((600, VirtualDisplay.ScreenHeight), (g.Width, g.Height));
            Assert.Equal(0, game.WaitForExit());
            game.AssertNoRaylibFailures();
        }
        var settings = File.ReadAllText(Path.Combine(folder.Path, "data", DesktopSettings.FileName));
        var saved = DesktopSettings.Parse(settings, "settings.json", new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false));
        Assert.Equal((600, VirtualDisplay.ScreenHeight), (saved.WindowWidth, saved.WindowHeight));
    }

    [SkippableFact]
    public void F11_covers_the_screen_and_gives_the_window_back_without_remembering_the_screen_size()
    {
        _display.Require();
        using var folder = new TempFolder("fullscreen");
        using var game = Start(folder, "--seconds", "8", "--width", "500", "--height", "700");
        var window = GameWindow.Find(_display.Display!, game);
        // Kept for its position as well as its size, as the end of the test compares both.
        var before = window.WaitForSize(500, 700);
        window.WaitForPicture(Shot(folder, "windowed.png"), game);

        window.Press("F11");
        var full = window.WaitForSize(VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight);
        // The origin counts too: a window of the screen's size placed a little off would leave a
        // strip of the desktop uncovered.
        Assert.Equal((0, 0, VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight), (full.X, full.Y, full.Width, full.Height));
        Thread.Sleep(800);
        var shot = window.Capture(Shot(folder, "fullscreen.png"));
        var box = Letterbox.Fit(VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight, GameCanvas.Size);
        AssertSkyBar(shot.Crop(0, 0, box.X - 4, box.Height), shot.Crop(box.X + 4, 4, box.Width - 8, box.Height - 8), "the bar beside the fullscreen canvas");
        AssertFieldEdge(shot, box, "in fullscreen");

        window.Press("F11");
        var back = window.WaitForSize(500, 700);
        Assert.Equal((500, 700), (back.Width, back.Height));
        Assert.Equal((before.X, before.Y), (back.X, back.Y));
        Assert.Equal(0, game.WaitForExit());
        game.AssertNoRaylibFailures();

        // Read after the exit, when the window has been both fullscreen and windowed; the screen's
        // size here would make the next run open as a huge window.
        var saved = DesktopSettings.Load(Path.Combine(folder.Path, "data"), new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false));
        Assert.Equal((500, 700), (saved.WindowWidth, saved.WindowHeight));
    }

    /// <summary>The three ways a game pauses: the P key, Escape (which must not close the window), losing the focus.</summary>
    public static TheoryData<string> PauseTriggers => new("P", "Escape", "focus");

    [SkippableTheory]
    [MemberData(nameof(PauseTriggers))]
    public void Pausing_veils_the_picture_and_stops_the_clock_until_the_game_goes_on(string trigger)
    {
        _display.Require();
        using var folder = new TempFolder("pause-" + trigger);
        // Must be shorter than the 5.3 seconds (800 + 4500 ms) spent paused below. With a longer
        // limit the game would still be alive even if its clock ran on, and the check would prove
        // nothing.
        using var game = Start(folder, "--seconds", "4");
        var window = GameWindow.Find(_display.Display!, game);
        var clear = window.WaitForPicture(Shot(folder, "clear.png"), game);

        if (trigger == "focus") window.FocusAway();
        else window.Press(trigger == "P" ? "p" : "Escape");
        Thread.Sleep(800);
        Assert.False(game.HasExited, trigger + " closed the game\n" + game.AllOutput);
        var paused = window.Capture(Shot(folder, "paused.png"));
        _output.WriteLine($"brightness: playing {clear.MeanBrightness():F1}, paused {paused.MeanBrightness():F1}");
        // Relative to the same run's clear picture, so it does not depend on the scene: a clear
        // brightness of 160 needs a paused one below 120.
        Assert.True(paused.MeanBrightness() < clear.MeanBrightness() * 0.75, trigger + " did not pause: the picture is not veiled");

        // Game time stands still while paused: the run cannot end until it goes on.
        Thread.Sleep(4500);
        Assert.False(game.HasExited, "the game kept running its clock while paused\n" + game.AllOutput);
        // Getting the focus back is not expected to resume the game, so P is pressed as well,
        // after a short wait for the focus to arrive. The two keys are toggles and resume by a
        // second press.
        if (trigger == "focus")
        {
            window.Focus();
            Thread.Sleep(300);
            window.Press("p");
        }
        else
        {
            window.Press(trigger == "P" ? "p" : "Escape");
        }
        Thread.Sleep(600);
        var resumed = window.Capture(Shot(folder, "resumed.png"));
        // Measured against the paused picture: from 100 it must rise above 120. An exact return to
        // the clear brightness cannot be asked, as the scene has moved on.
        Assert.True(resumed.MeanBrightness() > paused.MeanBrightness() * 1.2, "the veil stayed after resuming");
        Assert.Equal(0, game.WaitForExit());
        game.AssertNoRaylibFailures();
    }

    [SkippableFact]
    public void A_broken_settings_file_is_set_aside_and_the_game_starts_with_the_defaults()
    {
        _display.Require();
        using var folder = new TempFolder("bad-settings");
        // The folder is made by the test, because the broken file must be in place before the game
        // starts.
        var data = Directory.CreateDirectory(Path.Combine(folder.Path, "data")).FullName;
        var settings = Path.Combine(data, DesktopSettings.FileName);
        File.WriteAllText(settings, "{ \"window\": { \"width\": 700, oops");
        // No size is given on the command line, which would otherwise hide what the game does with
        // the broken file.
        using var game = Start(folder, "--seconds", "2");
        var g = GameWindow.Find(_display.Display!, game).WaitForSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (g.Width, g.Height));
        Assert.Equal(0, game.WaitForExit());

        // Exactly one line may say so: none would mean a silent reset of the player's settings,
        // and several a repeated load or warning.
        Assert.Single(game.StandardError.Split('\n'), l => l.Contains("not a valid settings file", StringComparison.Ordinal));
        // The set-aside file must keep the text unchanged, so that a player can still recover
        // settings from it.
        Assert.Equal("{ \"window\": { \"width\": 700, oops", File.ReadAllText(settings + ".bad"));
        var rewritten = DesktopSettings.Load(data, new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false));
        // The file under the normal name must be valid again after the exit, or the next start
        // would meet the same trouble.
        Assert.False(rewritten.LoadedFromBadFile);
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (rewritten.WindowWidth, rewritten.WindowHeight));
    }

    /// <summary>
    /// Fails unless a band beside (or above) the canvas is the bars' sky: the field's sky going on, dimmed, with its
    /// own wisps and specks, rather than the flat colour of an empty bar or the field itself.
    /// </summary>
    private void AssertSkyBar(PngImage band, PngImage field, string what)
    {
        var flat = band.FractionNear(Bar.R, Bar.G, Bar.B, 6);
        var (r, g, b) = band.Mean();
        var colours = band.DistinctColours();
        _output.WriteLine($"{what}: bar colour {flat:P1}, mean ({r:F0}, {g:F0}, {b:F0}), {colours} colours, brightness {band.MeanBrightness():F1} beside {field.MeanBrightness():F1}");
        Assert.True(flat < 0.02, $"{what} is the flat bar colour ({flat:P1}), not sky");
        // Both margins are needed: a mean of (90, 140, 200) passes, a grey of (120, 120, 120)
        // fails on both, and a cyan of (90, 190, 200) fails on green alone.
        Assert.True(b > r + 60 && b > g + 20, $"{what} is not sky blue: mean ({r:F0}, {g:F0}, {b:F0})");
        Assert.True(colours >= 32, $"{what} has only {colours} colours");
        Assert.True(band.MeanBrightness() < field.MeanBrightness(), $"{what} is as bright as the field beside it");
    }

    /// <summary>Fails unless the field's left edge is where the letterbox puts it: just outside it, the bar's shadow.</summary>
    private static void AssertFieldEdge(PngImage window, Letterbox box, string what)
    {
        // Compares columns X-3 to X-1 with X+1 to X+3 and leaves out X itself, where the two may
        // blend. Needs box.X to be at least 3. With 160 inside, the outside must be below 136.
        var outside = window.Crop(box.X - 3, box.Y, 3, box.Height).MeanBrightness();
        var inside = window.Crop(box.X + 1, box.Y, 3, box.Height).MeanBrightness();
        Assert.True(outside < inside * 0.85, $"no edge at x {box.X} {what}: brightness {outside:F1} outside, {inside:F1} inside");
    }

    private GameProcess Start(TempFolder folder, params string[] args) => Start(folder, null, args);

    private GameProcess Start(TempFolder folder, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // Shared by the windowed runs here: data stays in the test's folder, apart from a player's
        // own, and a fixed seed keeps pictures comparable. The caller's options follow these.
        var all = new List<string> { "--data-dir", Path.Combine(folder.Path, "data"), "--seed", "7", "--mute" };
        all.AddRange(args);
        _output.WriteLine("dotnet Skyburst.dll " + string.Join(' ', all));
        return GameProcess.Start(_display.Display, all, environment);
    }

    // Shots outlive the test's folder, so a failed run can be looked at.
    private string Shot(TempFolder folder, string name)
    {
        // The folder's purpose prefixes the name, as in "resize-first.png", which keeps tests that
        // use the same short name apart. A repeated run writes to the same paths, so the folder
        // does not grow with each run.
        var dir = Path.Combine(Path.GetTempPath(), "skyburst-window-shots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, folder.Purpose + "-" + name);
        _output.WriteLine("screenshot: " + path);
        return path;
    }
}
