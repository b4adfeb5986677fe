using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Skyburst.Server.Api;

/// <summary>A whole number from the query string, read by hand so that a bad one is answered with its reason
/// (the framework's binding would answer a bare 400).</summary>
public static class QueryNumber
{
    public static (int Value, string? Error) Read(HttpRequest request, string name, int fallback, int min, int max)
    {
        var raw = request.Query[name];
        if (raw.Count == 0) return (fallback, null);
        if (raw.Count == 1 && int.TryParse(raw[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
            return (n, null);
        return (0, $"{name}: a whole number from {min} to {max}");
    }
}
