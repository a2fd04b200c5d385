namespace Quorvel.Platform.Web;

/// <summary>What a page reports; called on background threads (the view posts them to the main thread).</summary>
internal interface IWebPageEvents
{
    /// <summary>Text the page's script sent through <c>Unity.call</c>.</summary>
    void Message(string text);

    /// <summary>A page that failed to load, or a crashed page.</summary>
    void Error(string text);

    /// <summary>The page's load event, with its address.</summary>
    void Loaded(string url);

    /// <summary>A new picture of the page; the view gives the buffer back through <see cref="WebFrame.Release"/>.</summary>
    void Frame(WebFrame frame);

    /// <summary>A link the view does not open itself (a store link, a new window), already let out by <see cref="OutsideOpenGate"/>.</summary>
    void OpenExternally(string url);

    /// <summary>The page's first refused ask to open something outside (later ones are only counted).</summary>
    void Refused(string url);

    /// <summary>Bridge messages dropped over the rate limit since the last report (at most one report a second).</summary>
    void Dropped(int count);

    /// <summary>The page's first message that could not be read; the page and the connection go on.</summary>
    void Unreadable(string why);
}
