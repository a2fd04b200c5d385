using Quorvel.Engine.Core;
using Quorvel.Platform.Notices;

namespace Quorvel.Platform.Pickers;

/// <summary>The one line a photo that could not be opened gets: what went wrong with the file, and what to do.</summary>
public static class PhotoFailures
{
    public const string Missing = "“{0}” is not there any more: pick the photo again";
    public const string Unreadable = "“{0}” can't be read: check its permissions or pick another photo";
    public const string TooLarge = "“{0}” is too large to open: pick a smaller photo";
    public const string NotAPhoto = "“{0}” is not a photo Quorvel can open: pick a JPEG, PNG, WebP or BMP file";
    public const string Damaged = "“{0}” is damaged and can't be opened: pick another photo";

    /// <summary>Names a picture file by its ending: such a file that can't be decoded is a damaged photo, not some other kind of file.</summary>
    private static readonly string[] PhotoEndings = [".jpg", ".jpeg", ".png", ".webp", ".bmp"];

    /// <summary>The line for a loader's error text about the file at <paramref name="path"/>.</summary>
    public static string TemplateFor(string? error, string? path = null)
    {
        var e = error ?? "";
        if (e.StartsWith("file not found", StringComparison.Ordinal) || e.StartsWith("no path", StringComparison.Ordinal)) return Missing;
        if (e.StartsWith("file cannot be read", StringComparison.Ordinal)) return Unreadable;
        if (e.Contains("budget", StringComparison.Ordinal) || e.Contains("allowed", StringComparison.Ordinal) || e.StartsWith("no memory", StringComparison.Ordinal))
            return TooLarge;
        // A picture whose data stops short or does not decode, or a photo's file that holds no picture, is damaged.
        if (e.StartsWith("image data is truncated", StringComparison.Ordinal) || e.StartsWith("image cannot be decoded", StringComparison.Ordinal)
            || e.StartsWith("file is empty", StringComparison.Ordinal))
            return Damaged;
        if (e.StartsWith("not a readable image", StringComparison.Ordinal) && path is not null
            && PhotoEndings.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase))
            return Damaged;
        return NotAPhoto;
    }

    /// <summary>Tells the user, through the game's notice presenter, when <paramref name="load"/> ends without a photo.</summary>
    public static PendingPhoto Watch(Game game, PendingPhoto load)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(load);
        _ = load.WhenDone.ContinueWith(_ =>
        {
            if (load.Error is not { } error) return;
            var name = Path.GetFileName(load.Path);
            game.MainThread.Post(() => game.Services.Get<INoticePresenter>()?.Show(TemplateFor(error, load.Path), name));
        }, TaskScheduler.Default);
        return load;
    }
}
