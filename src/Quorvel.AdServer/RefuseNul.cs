namespace Quorvel.AdServer;

/// <summary>A NUL character is never part of a name, an id or an address, and PostgreSQL cannot store
/// one in text: a request with one in its path or query is refused before any endpoint sees it.</summary>
internal sealed class RefuseNul(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (!HasNul(context.Request)) return next(context);
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync("a value holds a NUL character\n");
    }

    private static bool HasNul(HttpRequest request)
    {
        if (request.Path.Value?.Contains('\0', StringComparison.Ordinal) == true) return true;
        // The raw query says it without decoding every value: NUL arrives as %00 (or raw, which Kestrel refuses).
        if (!request.QueryString.HasValue || !request.QueryString.Value!.Contains("%00", StringComparison.Ordinal)) return false;
        foreach (var (key, values) in request.Query)
        {
            if (key.Contains('\0', StringComparison.Ordinal)) return true;
            foreach (var v in values)
                if (v?.Contains('\0', StringComparison.Ordinal) == true) return true;
        }
        return false;
    }
}
