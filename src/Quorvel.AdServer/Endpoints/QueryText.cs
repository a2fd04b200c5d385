
namespace Quorvel.AdServer.Endpoints;

/// <summary>Reads query values with a length cap; a value over the cap is refused, never cut.</summary>
internal static class QueryText
{
    public static bool TryGet(HttpRequest request, string key, int maxLength, out string value)
    {
        var values = request.Query[key];
        value = values.Count > 0 ? values[0] ?? "" : "";
        return values.Count <= 1 && value.Length <= maxLength;
    }

    public static bool TryGetInt(HttpRequest request, string key, out int value)
    {
        value = 0;
        return TryGet(request, key, 11, out var text)
            && int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    public static IResult Refuse(string what) => Plain(what, StatusCodes.Status400BadRequest);

    /// <summary>A short plain-text answer for people reading it in a terminal or a log.</summary>
    public static IResult Plain(string text, int status) => Results.Text(text + "\n", "text/plain; charset=utf-8", statusCode: status);
}
