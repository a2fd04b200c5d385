using System.Globalization;
using System.Numerics;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Platform.Notices;

namespace Quorvel.App.Shell;

/// <summary>Our platform parts' one-line notices, as a toast over whatever screen is shown, in the user's language.</summary>
public sealed class NoticeToast(Game game) : INoticePresenter
{
    /// <summary>Above the pickers, the player and the share panel.</summary>
    public const int SortOrder = 900;

    public const int Seconds = 4;

    /// <summary>The last line shown.</summary>
    public string? Last { get; private set; }

    /// <summary>Sets the presenter up for the game unless one is there already.</summary>
    public static void Ensure(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Services.Get<INoticePresenter>() is null) game.Services.Set<INoticePresenter>(new NoticeToast(game));
    }

    public void Show(string template, params string[] args)
    {
        var text = string.Format(CultureInfo.InvariantCulture, PlatformTexts.Localize(game, template), args);
        Last = text;
        game.Log.Info("Notice: " + text);
        var canvas = game.Find("Notices") ?? Widgets.Ui.Canvas(game, "Notices", SortOrder);
        var toast = canvas.GetComponentInChildren<toastMessage>() ?? Toast.Build(canvas, "NoticeToast", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(980, 200));
        toast.StopAllRoutines();
        toast.showToast(text, Seconds);
    }
}
