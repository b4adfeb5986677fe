using System.Globalization;
using System.Text;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>The game's four screens, as a player tells them apart.</summary>
public enum Screen
{
    Menu,
    Run,
    GameOver,
    Shop,
}

/// <summary>
/// Tells which screen a shot of the window shows, from the colours where the screen's own widgets are drawn: the main
/// menu's orange play button and purple shop button, the run's red fire button, the game-over card with its orange
/// retry button, the shop's navy backdrop and red close button. Each sign is the share of a widget's pixels in its
/// colour; the other screens leave sky, card or backdrop there.
/// </summary>
public static class Screens
{
    private readonly record struct Sign(Screen Screen, string Widget, Hue Hue, double Min);

    private static readonly Sign[] Signs =
    [
        new(Screen.Menu, "MenuPanel/PlayButton", Hue.Orange, 0.35),
        new(Screen.Menu, "MenuPanel/ShopButton", Hue.Purple, 0.25),
        // Held, the fire button is drawn smaller and darker: its red share falls from a third to a sixth.
        new(Screen.Run, "GameMenu/GameUIItems/Fire", Hue.Red, 0.12),
        new(Screen.Run, "GameMenu/GameUIItems/TurnLeft", Hue.Light, 0.07),
        new(Screen.Run, "GameMenu/GameUIItems/TurnRight", Hue.Light, 0.07),
        new(Screen.GameOver, "GameOverMenu/Card/RetryButton", Hue.Orange, 0.35),
        new(Screen.GameOver, "GameOverMenu/Card/Heading", Hue.Navy, 0.3),
        new(Screen.Shop, "ShopMenu/CloseButton", Hue.Red, 0.25),
        new(Screen.Shop, "ShopMenu/StatsCard", Hue.Navy, 0.3),
    ];

    /// <summary>Every screen whose signs all hold in the shot (one, when the picture is settled).</summary>
    public static IReadOnlyList<Screen> Shown(CanvasShot shot)
    {
        var layout = CanvasLayout.Game;
        var shown = new List<Screen>();
        foreach (var screen in Enum.GetValues<Screen>())
        {
            if (Signs.Where(s => s.Screen == screen).All(s => shot.Share(layout[s.Widget], s.Hue) >= s.Min)) shown.Add(screen);
        }
        return shown;
    }

    public static bool Shows(CanvasShot shot, Screen screen)
    {
        var shown = Shown(shot);
        return shown.Count == 1 && shown[0] == screen;
    }

    /// <summary>Each sign with the share found, for a failure message.</summary>
    public static string Describe(CanvasShot shot)
    {
        var layout = CanvasLayout.Game;
        var sb = new StringBuilder();
        foreach (var s in Signs)
        {
            var share = shot.Share(layout[s.Widget], s.Hue);
            sb.Append(CultureInfo.InvariantCulture, $"  {s.Screen}: {s.Widget} {s.Hue} {share:P0} (needs {s.Min:P0}){(share >= s.Min ? "" : "  -- no")}\n");
        }
        return sb.ToString();
    }
}
