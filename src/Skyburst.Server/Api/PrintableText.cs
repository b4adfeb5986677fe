using System.Globalization;

namespace Skyburst.Server.Api;

/// <summary>What a name shown to other players may hold: letters, marks, digits, punctuation, symbols (emoji
/// included) and plain spaces, no more than a given number of characters as a reader counts them.</summary>
public static class PrintableText
{
    public static string? Problem(string s, int maxLength)
    {
        var elements = new StringInfo(s).LengthInTextElements;
        if (elements > maxLength || s.Length > 4 * maxLength) return $"longer than {maxLength} characters";
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                var cat = CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(c, s[i + 1]));
                if (cat is UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) return "holds a character that cannot be shown";
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return "holds a broken character";
            if (c == ' ') continue;
            // Joiners and variation selectors build emoji; direction overrides would turn the rest of a page around.
            if (c is '\u200C' or '\u200D' || c is >= '\uFE00' and <= '\uFE0F') continue;
            switch (CharUnicodeInfo.GetUnicodeCategory(c))
            {
                case UnicodeCategory.Control:
                    return "holds a control character";
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.SpaceSeparator:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                    return "holds a character that cannot be shown";
            }
        }
        return null;
    }
}
