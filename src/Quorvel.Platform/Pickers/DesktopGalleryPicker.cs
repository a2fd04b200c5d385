using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// The gallery picker: the desktop's file dialog where there is one, else the in-app picker with folders
/// and thumbnails. A file dropped on the window while a pick is open answers it. Answers arrive on the
/// main thread in a later frame.
/// </summary>
public sealed class DesktopGalleryPicker : IGalleryPicker
{
    private readonly Game _game;
    private readonly IGalleryBrowserPresenter _presenter;
    private readonly GalleryPickerOptions _options;
    private Pick? _current;
    private bool _nativeFailed;

    public DesktopGalleryPicker(Game game, IGalleryBrowserPresenter presenter, GalleryPickerOptions? options = null)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _options = options ?? new GalleryPickerOptions();
    }

    /// <summary>The pick going on, if any.</summary>
    public bool IsPicking => _current is not null;

    /// <summary>The dialog program used for picks, or <see cref="NativeDialogKind.None"/> for the in-app picker.</summary>
    public NativeDialogKind DialogKind => _options.UseNativeDialog ? NativeFileDialog.Find(_options.Environment, _options.FindProgram).Kind : NativeDialogKind.None;

    /// <summary>The title of a pick that shows every picture (the asked-for title belongs to the asked-for kind).</summary>
    public const string AllImagesTitle = "Select an image";

    public PermissionStatus GetImageFromGallery(MediaPickCallback callback, string title, string mime)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A new pick replaces one still open, which then answers with nothing.
        if (_current is { } old) Complete(old, null);
        var requested = ImageFileFilter.FromMime(mime);
        var pick = new Pick(callback, requested);
        _current = pick;
        var filter = requested with { Label = _options.Localize(requested.Label) };
        var shownTitle = _options.Localize(title ?? "");
        if (_options.UseNativeDialog && !_nativeFailed && TryNative(pick, shownTitle, filter)) return PermissionStatus.Granted;
        OpenInApp(pick, shownTitle, filter);
        return PermissionStatus.Granted;
    }

    /// <summary>
    /// The picks start on the filter chosen last: all images (also the first time), or the asked-for kind once it was
    /// chosen. Stored as 2 for the asked-for kind; anything else means all images.
    /// </summary>
    public bool RemembersAllImages => _game.Store.GetInt(_options.FilterKey, 0) != 2;

    private void Remember(bool allImages)
    {
        if (RemembersAllImages == allImages && _game.Store.GetInt(_options.FilterKey, 0) != 0) return;
        _game.Store.SetInt(_options.FilterKey, allImages ? 1 : 2);
        _game.Store.Save();
    }

    private ImageFileFilter AllImages => ImageFileFilter.AllImages with { Label = _options.Localize(ImageFileFilter.AllImages.Label) };

    private string AllTitle(string requestedTitle, ImageFileFilter requested) => requested.IsAll ? requestedTitle : _options.Localize(AllImagesTitle);

    private bool TryNative(Pick pick, string title, ImageFileFilter filter)
    {
        var (kind, program) = NativeFileDialog.Find(_options.Environment, _options.FindProgram);
        if (kind == NativeDialogKind.None) return false;
        var roots = RootsNow();
        // A dialog selects its first filter: the one chosen last, all images unless the asked-for kind was.
        bool all = RemembersAllImages || filter.IsAll;
        var (first, second) = all ? (AllImages, filter) : (filter, AllImages);
        var dialog = NativeFileDialog.Start(kind, program, all ? AllTitle(title, filter) : title, first, roots.Count > 0 ? roots[0].Path : null, second);
        if (dialog is null)
        {
            _game.Log.Error($"The file dialog ({kind}) could not be started; using the in-app picker.");
            return false;
        }
        pick.Dialog = dialog;
        _ = Task.Run(async () =>
        {
            var outcome = await dialog.OutcomeAsync().ConfigureAwait(false);
            _game.MainThread.Post(() =>
            {
                if (!outcome.Failed) Complete(pick, outcome.Path);
                else DialogFailed(pick, kind, outcome.Error, title, filter);
            });
        });
        return true;
    }

    // A dialog program that fails (zenity does when the user's locale is not installed and a title is not ASCII)
    // would look like a cancel: the user clicked and nothing came. The in-app picker takes over, for the rest of the run.
    private void DialogFailed(Pick pick, NativeDialogKind kind, string error, string title, ImageFileFilter filter)
    {
        if (pick.Answered || !ReferenceEquals(_current, pick)) return;
        _game.Log.Error($"The file dialog ({kind}) failed ({error}); using the in-app picker.");
        _nativeFailed = true;
        pick.Dialog = null;
        OpenInApp(pick, title, filter);
    }

    private void OpenInApp(Pick pick, string title, ImageFileFilter filter)
    {
        var browser = new ImageFolderBrowser(RootsNow(), filter, AllImages, RemembersAllImages);
        var thumbs = new ThumbnailLoader(_game, _options.ThumbnailSize);
        pick.Session = new GalleryBrowseSession(title, AllTitle(title, filter), browser, thumbs, path => Complete(pick, path));
        _presenter.Present(pick.Session);
    }

    private IReadOnlyList<BrowseRoot> RootsNow() =>
        (_options.Roots?.Invoke() ?? ImageFolderBrowser.DefaultRoots()).Select(r => r with { Label = _options.Localize(r.Label) }).ToList();

    public bool OfferDroppedFile(string path)
    {
        if (_current is not { } pick || string.IsNullOrEmpty(path)) return false;
        var full = Path.GetFullPath(path);
        pick.Dialog?.Close();
        if (pick.Session is { } s) s.AnswerWith(full);
        else Complete(pick, full);
        return true;
    }

    private void Complete(Pick pick, string? path)
    {
        if (pick.Answered) return;
        pick.Answered = true;
        // The in-app picker says which filter was on; a desktop dialog only shows it by the file picked.
        if (pick.Session is { } session && !pick.Requested.IsAll) Remember(session.Browser.ShowAllImages);
        else if (pick.Dialog is not null && path is not null && !pick.Requested.IsAll && !pick.Requested.Matches(path)) Remember(true);
        pick.Dialog?.Close();
        if (pick.Session is { IsAnswered: false } s) s.Cancel();
        if (ReferenceEquals(_current, pick)) _current = null;
        _game.MainThread.Post(() => pick.Callback(path));
    }

    public PendingPhoto LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace) =>
        PhotoFailures.Watch(_game, PhotoTextureLoader.Start(path, maxSize, markTextureNonReadable, generateMipmaps, linearColorSpace));

    private sealed class Pick(MediaPickCallback callback, ImageFileFilter requested)
    {
        public MediaPickCallback Callback { get; } = callback;
        public ImageFileFilter Requested { get; } = requested;
        public NativeFileDialog? Dialog { get; set; }
        public GalleryBrowseSession? Session { get; set; }
        public bool Answered { get; set; }
    }
}
