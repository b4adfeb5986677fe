using Microsoft.AspNetCore.Http;

namespace Skyburst.Server.Api;

/// <summary>The API's answers that are not a result: a status and one reason, <c>{"error": "…"}</c>.</summary>
public static class ApiAnswers
{
    public static IResult Refused(int status, string reason) => Results.Json(new ErrorBody(reason), statusCode: status);

    public static Task Write(HttpContext http, int status, string reason)
    {
        http.Response.StatusCode = status;
        return http.Response.WriteAsJsonAsync(new ErrorBody(reason));
    }

    public sealed record ErrorBody(string Error);
}
