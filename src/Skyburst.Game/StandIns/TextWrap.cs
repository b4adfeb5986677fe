namespace Skyburst.Game.StandIns;

/// <summary>Breaks a text into lines of at most a number of characters at spaces, for widgets that draw one line each.</summary>
/// <remarks>Used when a panel opens or an ad loads, never per frame.</remarks>
public static class TextWrap
{
    /// <summary>
    /// Fills <paramref name="lines"/> and clears the rest. A word longer than a line is cut; when the text needs more
    /// lines than there are, the last one ends in "…".
    /// </summary>
    public static void Fill(string text, int maxChars, string[] lines)
    {
        Array.Fill(lines, "");
        if (lines.Length == 0 || maxChars < 2) return;
        var all = new List<string>();
        var current = "";
        foreach (var w in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = w;
            while (word.Length > maxChars)
            {
                if (current.Length > 0) all.Add(current);
                current = "";
                all.Add(word[..maxChars]);
                word = word[maxChars..];
            }
            if (current.Length == 0) current = word;
            else if (current.Length + 1 + word.Length <= maxChars) current += " " + word;
            else
            {
                all.Add(current);
                current = word;
            }
        }
        if (current.Length > 0) all.Add(current);
        var n = Math.Min(all.Count, lines.Length);
        for (var i = 0; i < n; i++) lines[i] = all[i];
        if (all.Count <= lines.Length) return;
        var last = lines[n - 1];
        lines[n - 1] = (last.Length >= maxChars ? last[..(maxChars - 1)] : last) + "…";
    }
}
