using System.Globalization;

namespace Skyburst.Server.Storage;

/// <summary>The boards' keys in the store: one all-time board, and one board per week (Monday 00:00 UTC on).</summary>
public static class Boards
{
    public const string AllTime = "all";

    public static string Weekly(DateTimeOffset at)
    {
        var day = at.UtcDateTime.Date;
        var monday = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
        return "w" + monday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }
}
