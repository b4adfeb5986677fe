namespace Skyburst.Desktop;

/// <summary>Text from outside (a link, a file's path) as one log line shows it.</summary>
internal static class LogText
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
}
