namespace Quorvel.Platform.Web;

/// <summary>How a view is set up: its three callbacks (called on the main thread) and its look.</summary>
public sealed record WebViewCallbacks
{
    /// <summary>Text a page's script sent with <c>Unity.call(text)</c>.</summary>
    public Action<string>? OnMessage { get; init; }

    /// <summary>A page that could not be loaded (or crashed), with the browser's reason.</summary>
    public Action<string>? OnError { get; init; }

    /// <summary>A page finished loading, with its address.</summary>
    public Action<string>? OnLoaded { get; init; }

    /// <summary>Pages without a background of their own show the app below.</summary>
    public bool Transparent { get; init; }

    /// <summary>The browser's own user agent when empty.</summary>
    public string UserAgent { get; init; } = "";
}
