/*
 * Builds and runs a sheet whose buttons hand the current video file to the desktop and put the
 * outcome into words. Build creates the objects and leaves them hidden; Share then sets the file
 * and shows them. The folder and open-with actions go through Await, which shows a pending line
 * and posts the answer back to the main thread, while copying answers at once. The sheet is on the
 * game's back stack while active, and a back press, the scrim and the close button all end in
 * Close.
 */
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Sharing;

namespace Quorvel.App.Stage;

/// <summary>
/// The desktop's share sheet, in the app: a sheet over the scene with what a desktop user can do
/// with the video file (show it in its folder, copy it to the clipboard, open it with the default
/// app) and a line saying how that went.
/// </summary>
public sealed class ReplaySharePanel : Component, IShareSheet, IBackTarget
{
    public UIText? FileName;
    public UIText? Status;
    public toastMessage? Notice;

    /// <summary>The desktop operations; the scene plugs in the real ones.</summary>
    public DesktopFileActions? Actions { get; set; }

    /// <summary>The file the sheet was last opened for.</summary>
    public string? File { get; private set; }

    public void Share(string path)
    {
        File = path;
        if (FileName is not null) FileName.Text = Path.GetFileName(path);
        if (Status is not null) Status.Text = "";
        // Activated last, so the sheet appears with the new name and without the previous file's
        // status.
        Object.SetActive(true);
    }

    public void OpenFolder()
    {
        var file = File ?? "";
        // Worked out up front for the failure line, which tells the user where to look: for
        // /videos/a.mp4 it is /videos.
        var folder = Path.GetDirectoryName(file) ?? "";
        // Without Actions the task is null, and Await then words the result through this same
        // switch, ending in the default arm.
        Await(Actions?.OpenFolderAsync(file), Texts.Pick(Game, "Opening the folder…", "Abriendo la carpeta…"), outcome => outcome.Result switch
        {
            ShareResult.Done => Texts.Pick(Game, "Opened the video's folder", "Carpeta del vídeo abierta"),
            ShareResult.NoFile => Gone(),
            _ => Texts.Pick(Game, $"The folder didn't open: the video is in {folder}", $"La carpeta no se abrió: el vídeo está en {folder}"),
        });
    }

    public void CopyFile()
    {
        // A missing Actions counts as Failed, so the user still gets a line. The result comes back
        // directly, so there is no pending text or request number.
        var result = Actions?.CopyFile(File ?? "") ?? ClipboardCopy.Failed;
        SetStatus(result switch
        {
            ClipboardCopy.File => Texts.Pick(Game, "Copied: paste the video into any app", "Copiado: pega el vídeo en cualquier app"),
            ClipboardCopy.Address => Texts.Pick(Game, "Copied the video's address", "Copiada la dirección del vídeo"),
            _ => Texts.Pick(Game, "The video couldn't be copied", "No se ha podido copiar el vídeo"),
        });
    }

    public void OpenWith()
    {
        var file = File ?? "";
        var folder = Path.GetDirectoryName(file) ?? "";
        Await(Actions?.OpenWithAsync(file), Texts.Pick(Game, "Opening the video…", "Abriendo el vídeo…"), outcome => outcome.Result switch
        {
            ShareResult.Done => Texts.Pick(Game, "Choose the app to open the video with", "Elige la app con la que abrir el vídeo"),
            ShareResult.DefaultApp => Texts.Pick(Game, "Opened in your default video app", "Abierto en tu app de vídeo predeterminada"),
            ShareResult.NoFile => Gone(),
            _ => Texts.Pick(Game, $"No app opened the video: find it in {folder}", $"Ninguna app abrió el vídeo: está en {folder}"),
        });
    }

    private string Gone() => Texts.Pick(Game, "The video is no longer there: dance again to make a new one",
        "El vídeo ya no está: vuelve a bailar para hacer otro");

    /// <summary>Says the action is under way, then what really happened once the program has answered.</summary>
    private void Await(Task<ShareOutcome>? action, string pending, Func<ShareOutcome, string> line)
    {
        // No task means nothing was started; NoProgram matches no named arm in either caller, so
        // the line giving the folder shows.
        if (action is null) { SetStatus(line(new ShareOutcome(ShareResult.NoProgram))); return; }
        SetStatus(pending);
        // Numbers the requests so that an older one cannot overwrite a newer one's line. If the
        // folder request is 1 and open-with becomes 2 before it answers, 1 no longer equals _asked
        // and its outcome is dropped.
        int asked = ++_asked;
        var game = Game;
        // Report may finish on another thread, so the text is set through the main thread's queue;
        // the checks run there, when the sheet may already be destroyed.
        _ = Report(action, outcome => game.MainThread.Post(() => { if (!IsDestroyed && asked == _asked) SetStatus(line(outcome)); }));
    }

    private int _asked;

    private static async Task Report(Task<ShareOutcome> action, Action<ShareOutcome> then)
    {
        ShareOutcome outcome;
        // These failures become an ordinary outcome, so the pending line gives way to the switch's
        // default text.
        try { outcome = await action.ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { outcome = new ShareOutcome(ShareResult.Failed); }
        then(outcome);
    }

    public void Close() => Object.SetActive(false);

    /// <summary>
    /// Paired with the removal in OnDisable, so hiding the sheet by any route also stops it taking
    /// back presses.
    /// </summary>
    public override void OnEnable() => Game.BackStack.Push(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public void OnBack() => Close();

    /// <summary>A short notice over the scene, as when a copy was saved.</summary>
    public void Toast(string text) => Notice?.showToast(text, 2);

    private void SetStatus(string text)
    {
        if (Status is not null) Status.Text = text;
    }

    /// <summary>Builds the sheet, hidden, over <paramref name="parent"/>.</summary>
    public static ReplaySharePanel Build(SceneObject parent)
    {
        var game = parent.Game;
        var sheet = Ui.Group(parent, "SharePanel");
        var scrim = sheet.AddComponent<UIImage>();
        scrim.Color = Theme.Scrim;
        var panel = sheet.AddComponent<ReplaySharePanel>();
        panel.Actions = new DesktopFileActions(game.System, line => game.Log.Info("aaa ReplaySharePanel-1: " + line));
        // A press on the dimmed scene closes the sheet, as on a phone.
        var outside = sheet.AddComponent<UIButton>();
        outside.Clicked += panel.Close;

        var card = Ui.Card(sheet, "Card", new Vector2(0.5f, 0), new Vector2(0, Theme.Margin), new Vector2(1000, 1010), Theme.Surface);
        // With the pivot at the bottom middle, the card stands on its lower edge, Theme.Margin
        // above the bottom of the sheet.
        card.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0);
        // The card takes its own presses so they do not close the sheet.
        card.AddComponent<UIButton>();
        Ui.Text(card, "Title", Texts.Pick(game, "Share your video", "Comparte tu vídeo"), new Vector2(0.5f, 1), new Vector2(0, -85),
            new Vector2(900, 100), Theme.HeadingSize, Theme.TextDark, font: "bold");
        panel.FileName = Ui.Text(card, "FileName", "", new Vector2(0.5f, 1), new Vector2(0, -165), new Vector2(900, 60), Theme.SmallSize, Theme.TextMuted);

        var rows = new (string Name, string Label, Engine.Rendering.Sprite Icon, Action Run)[]
        {
            ("OpenFolderButton", Texts.Pick(game, "Show in folder", "Mostrar en la carpeta"), ReplayIcons.Folder, panel.OpenFolder),
            ("CopyFileButton", Texts.Pick(game, "Copy to clipboard", "Copiar al portapapeles"), ReplayIcons.Copy, panel.CopyFile),
            ("OpenWithButton", Texts.Pick(game, "Open with…", "Abrir con…"), ReplayIcons.OpenWith, panel.OpenWith),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, label, icon, run) = rows[i];
            // Rows sit at -300, -470 and -640 from the card's top; a height of 140 in steps of 170
            // leaves 30 between them. Icons.Share is a starting icon, replaced below.
            var b = Ui.Button(card, name, label, new Vector2(0.5f, 1), new Vector2(0, -300 - i * 170), new Vector2(880, 140), run,
                ButtonStyle.Light, Icons.Share, Theme.BodySize);
            b.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
            if (Ui.FaceOf(b) is { } face) face.Color = Theme.SurfaceDim;
            // Looked up by child names; if either name changes, the row keeps Icons.Share without
            // the tint.
            if (b.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } img)
            {
                img.Sprite = icon;
                img.Color = Theme.Primary;
            }
        }
        panel.Status = Ui.Text(card, "Status", "", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(900, 70), Theme.SmallSize, Theme.SecondaryDark,
            font: "bold");
        var close = Ui.Button(card, "CloseButton", Texts.Pick(game, "Close", "Cerrar"), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 130),
            panel.Close, ButtonStyle.Primary);
        close.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);

        // Built under the parent, not the sheet, so a notice can show while the sheet is hidden.
        panel.Notice = Shell.Toast.Build(parent, "ReplayNotice", new Vector2(0.5f), new Vector2(0, -120));
        sheet.SetActive(false);
        return panel;
    }
}
