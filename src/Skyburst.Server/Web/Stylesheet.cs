/*
 * Holds the whole stylesheet as one constant, served as it stands at /style.css. Its selectors
 * rely on the class names and elements that BoardPage writes, so a rename has to be made in both
 * places. The font address must likewise stay equal to the route in PageEndpoints.
 */
namespace Skyburst.Server.Web;

/// <summary>The page's look: the game's sky, its font and its score colours (white, gold for scores, pale blue for
/// times), big enough for a thumb on a phone and two boards side by side on a desktop.</summary>
public static class Stylesheet
{
    /// <summary>
    /// Sections start from 420px and may grow to 540px. Two of them and the 16px gap need 856px, so
    /// they stand side by side once main is that wide and wrap into one column below it; at full
    /// size they take 1096px of the 1100px allowed. Padding counts within these widths because of
    /// border-box.
    /// </summary>
    public const string Css = """
        @font-face { font-family: "Skyburst"; src: url("/fonts/game.ttf") format("truetype"); font-display: swap; }
        * { box-sizing: border-box; }
        html { background: #4E95DB linear-gradient(180deg, #2F6DB5 0%, #4E95DB 40%, #8CC4F0 100%) fixed; min-height: 100%; }
        body { margin: 0; padding: 16px; color: #FFFFFF; font-family: "Skyburst", system-ui, sans-serif; }
        header a { display: flex; align-items: center; justify-content: center; gap: 12px; color: inherit; text-decoration: none; }
        h1 { margin: 8px 0 16px; font-size: 2.6rem; letter-spacing: 0.04em; text-shadow: 0 3px 0 #1E4F8C; }
        h2 { margin: 0 0 12px; font-size: 1.5rem; color: #FFD650; text-shadow: 0 2px 0 #1E4F8C; }
        .star { width: 2.6rem; height: 2.6rem; fill: #FFE27A; stroke: #C58A1B; stroke-width: 1.2; }
        main { display: flex; flex-wrap: wrap; gap: 16px; justify-content: center; max-width: 1100px; margin: 0 auto; }
        section { flex: 1 1 420px; max-width: 540px; background: rgba(15, 45, 90, 0.55); border-radius: 14px; padding: 14px; }
        table { width: 100%; border-collapse: collapse; font-size: 1.05rem; }
        th { text-align: left; font-size: 0.85rem; color: #9FE2FF; padding: 4px 6px; }
        td { padding: 6px; border-top: 1px solid rgba(255, 255, 255, 0.15); }
        td.name { overflow-wrap: anywhere; }
        td.date { white-space: nowrap; }
        td.rank { color: #9FE2FF; width: 2.5em; }
        .score { color: #FFD650; }
        a { color: #FFFFFF; }
        .empty, .back { color: #9FE2FF; }
        dl.ranks { display: grid; grid-template-columns: auto 1fr; gap: 6px 16px; font-size: 1.2rem; margin: 0; }
        dt { color: #9FE2FF; }
        dd { margin: 0; }
        @media (max-width: 480px) { body { padding: 8px; } h1 { font-size: 2rem; } table { font-size: 0.95rem; } td, th { padding: 4px 3px; } }
        """;
}
