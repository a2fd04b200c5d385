namespace Quorvel.Platform.Pickers;

/// <summary>One gallery pick in the in-app picker, on the main thread: what to show, and Pick and Cancel.</summary>
public sealed class GalleryBrowseSession
{
    private readonly Action<string?> _answer;

    internal GalleryBrowseSession(string title, string allImagesTitle, ImageFolderBrowser browser, ThumbnailLoader thumbnails, Action<string?> answer)
    {
        RequestedTitle = title;
        AllImagesTitle = allImagesTitle;
        Browser = browser;
        Thumbnails = thumbnails;
        _answer = answer;
    }

    /// <summary>The title the pick asked for, shown while its kind of picture is the filter.</summary>
    public string RequestedTitle { get; }

    /// <summary>The title while every picture is shown.</summary>
    public string AllImagesTitle { get; }

    /// <summary>The title for the filter that is on.</summary>
    public string Title => Browser.ShowAllImages && !Browser.RequestedFilter.IsAll ? AllImagesTitle : RequestedTitle;
    public ImageFolderBrowser Browser { get; }
    public ThumbnailLoader Thumbnails { get; }

    /// <summary>True once the pick has been answered; the picker's view closes then.</summary>
    public bool IsAnswered { get; private set; }

    /// <summary>Picks a picture shown by the browser; anything else is refused (false).</summary>
    public bool Pick(string path)
    {
        if (IsAnswered || !Browser.IsPickable(path)) return false;
        Answer(Path.GetFullPath(path));
        return true;
    }

    public void Cancel()
    {
        if (!IsAnswered) Answer(null);
    }

    /// <summary>Ends the pick with a file from elsewhere (a drop on the window).</summary>
    internal void AnswerWith(string path) => Answer(path);

    private void Answer(string? path)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        Thumbnails.Dispose();
        _answer(path);
    }
}
