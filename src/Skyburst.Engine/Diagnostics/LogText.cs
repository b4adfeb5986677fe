namespace Skyburst.Engine.Diagnostics;

/// <summary>Text from outside (a link, a file's path, a name in a file) as one log line shows it.</summary>
public static class LogText
{
    /// <summary>At most 200 characters, with every control character (a newline, an escape) as '?'.</summary>
    public static string Printable(string? s)
    {
        if (s == null) return "(null)";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>
    /// Text from a file or the environment as a message quotes it: control characters (a newline, a terminal escape)
    /// written as <c>\uXXXX</c>, so they neither forge a line nor reach the terminal raw, and cut to
    /// <paramref name="length"/> characters with an ellipsis.
    /// </summary>
    public static string Escaped(string s, int length = 60)
    {
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, length) + 8);
        foreach (var ch in s)
        {
            if (sb.Length >= length)
            {
                sb.Append('…');
                break;
            }
            if (char.IsControl(ch)) sb.Append("\\u").Append(((int)ch).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}
