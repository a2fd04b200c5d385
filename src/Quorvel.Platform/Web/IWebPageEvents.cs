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

    /// <summary>A link the view does not open itself (a store link, a new window).</summary>
    void OpenExternally(string url);
}
