
/*
 * Middleware that sets the security headers before calling the next handler, because headers can
 * no longer change once a response has started.
 */
namespace Quorvel.AdServer;

/// <summary>Headers on every answer: pages run only our own scripts and styles, are never framed, never sniffed.</summary>
internal sealed class SecurityHeaders(RequestDelegate next)
{
    /// <summary>
    /// Inline scripts and styles are blocked too, so pages must link theirs from this origin.
    /// </summary>
    private const string Policy =
        "default-src 'self'; img-src 'self' data:; style-src 'self'; script-src 'self'; connect-src 'self'; " +
        "font-src 'self'; object-src 'none'; base-uri 'none'; form-action 'self'; frame-ancestors 'none'";

    public Task InvokeAsync(HttpContext context)
    {
        var h = context.Response.Headers;
        h.XContentTypeOptions = "nosniff";
        h.XFrameOptions = "DENY";
        h.ContentSecurityPolicy = Policy;
        h["Referrer-Policy"] = "no-referrer";
        h["Cross-Origin-Opener-Policy"] = "same-origin";
        h["Permissions-Policy"] = "camera=(), microphone=(), geolocation=()";
        // Browsers ignore this header over plain HTTP; 31536000 seconds is 365 days.
        if (context.Request.IsHttps) h.StrictTransportSecurity = "max-age=31536000";
        return next(context);
    }
}
