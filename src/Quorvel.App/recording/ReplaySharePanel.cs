/*
 * Shows a sheet of actions for one video file and reports how each went. Share stores the path and
 * opens the sheet, and the buttons then work on that stored File. Opening the folder or the video
 * runs as a task through Await, which shows a waiting line and later replaces it with the outcome
 * on the main thread; copying answers at once. Build creates the whole sheet hidden, together with
 * a separate notice for short messages.
 */
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;
using Quorvel.Platform.Sharing;

namespace Quorvel.App.Recording;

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

    /// <summary>
    /// The file isn't checked here; one that has gone missing shows up when an action answers
    /// NoFile. The status is cleared so the last file's result isn't read as this one's.
    /// </summary>
    public void Share(string path)
    {
        File = path;
        if (FileName is not null) FileName.Text = Path.GetFileName(path);
        if (Status is not null) Status.Text = "";
        Object.SetActive(true);
    }

    public void OpenFolder()
    {
        var file = File ?? "";
        // Read before the task starts, so the failure line names the folder that was asked for
        // even if File changes meanwhile. GetDirectoryName returns null for an empty path, hence
        // the fallback.
        var folder = Path.GetDirectoryName(file) ?? "";
        Await(Actions?.OpenFolderAsync(file), Texts.Pick(Game, ReplayTexts.OpeningFolder), outcome => outcome.Result switch
        {
            ShareResult.Done => Texts.Pick(Game, ReplayTexts.OpenedFolder),
            ShareResult.NoFile => Gone(),
            _ => Texts.Pick(Game, ReplayTexts.FolderDidNotOpen(folder)),
        });
    }

    public void CopyFile()
    {
        // Without Actions this counts as a failed copy. The result is known immediately, so it
        // doesn't go through Await.
        var result = Actions?.CopyFile(File ?? "") ?? ClipboardCopy.Failed;
        SetStatus(result switch
        {
            ClipboardCopy.File => Texts.Pick(Game, ReplayTexts.CopiedFile),
            ClipboardCopy.Address => Texts.Pick(Game, ReplayTexts.CopiedAddress),
            _ => Texts.Pick(Game, ReplayTexts.CouldNotCopy),
        });
    }

    public void OpenWith()
    {
        var file = File ?? "";
        var folder = Path.GetDirectoryName(file) ?? "";
        // Done and DefaultApp get different lines: in the first the user still has an app to
        // choose, in the second the video has already been opened.
        Await(Actions?.OpenWithAsync(file), Texts.Pick(Game, ReplayTexts.OpeningVideo), outcome => outcome.Result switch
        {
            ShareResult.Done => Texts.Pick(Game, ReplayTexts.ChooseApp),
            ShareResult.DefaultApp => Texts.Pick(Game, ReplayTexts.OpenedInDefault),
            ShareResult.NoFile => Gone(),
            _ => Texts.Pick(Game, ReplayTexts.NoAppOpened(folder)),
        });
    }

    private string Gone() => Texts.Pick(Game, ReplayTexts.Gone);

    /// <summary>Says the action is under way, then what really happened once the program has answered.</summary>
    private void Await(Task<ShareOutcome>? action, string pending, Func<ShareOutcome, string> line)
    {
        // No Actions means no task; the outcome NoProgram then falls into the caller's default
        // case, so the user reads the same line as when nothing opened.
        if (action is null) { SetStatus(line(new ShareOutcome(ShareResult.NoProgram))); return; }
        SetStatus(pending);
        // Numbers the requests so that only the latest may write its result. If the folder request
        // is 1 and open-with is 2, a late answer to 1 finds _asked at 2 and is dropped.
        int asked = ++_asked;
        var game = Game;
        _ = Report(action, outcome => game.MainThread.Post(() => { if (!IsDestroyed && asked == _asked) SetStatus(line(outcome)); }));
    }

    private int _asked;

    private static async Task Report(Task<ShareOutcome> action, Action<ShareOutcome> then)
    {
        ShareOutcome outcome;
        // The listed exceptions become a Failed outcome, so the waiting line is still replaced.
        // The await may resume on another thread, which is why Await posts the status change to
        // the main thread.
        try { outcome = await action.ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { outcome = new ShareOutcome(ShareResult.Failed); }
        then(outcome);
    }

    /// <summary>
    /// Only hides the sheet: File stays set, and a running action carries on.
    /// </summary>
    public void Close() => Object.SetActive(false);

    /// <summary>
    /// Being on the back stack only while enabled makes back close the sheet when it is open and
    /// leave it alone when hidden.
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
        // Anchor and pivot are both at the bottom centre, so the card stands Theme.Margin above
        // the lower edge.
        card.SetPivot(new Vector2(0.5f, 0));
        // The card takes its own presses so they do not close the sheet.
        card.AddComponent<UIButton>();
        Ui.Text(card, "Title", Texts.Pick(game, ReplayTexts.ShareYourVideo), new Vector2(0.5f, 1), new Vector2(0, -85),
            new Vector2(900, 100), Theme.HeadingSize, Theme.TextDark, font: "bold");
        panel.FileName = Ui.Text(card, "FileName", "", new Vector2(0.5f, 1), new Vector2(0, -165), new Vector2(900, 60), Theme.SmallSize, Theme.TextMuted);

        var rows = new (string Name, string Label, Engine.Rendering.Sprite Icon, Action Run)[]
        {
            ("OpenFolderButton", Texts.Pick(game, ReplayTexts.ShowInFolder), ReplayIcons.Folder, panel.OpenFolder),
            ("CopyFileButton", Texts.Pick(game, ReplayTexts.CopyToClipboard), ReplayIcons.Copy, panel.CopyFile),
            ("OpenWithButton", Texts.Pick(game, ReplayTexts.OpenWith), ReplayIcons.OpenWith, panel.OpenWith),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, label, icon, run) = rows[i];
            // The rows lie at -300, -470 and -640 from the card's top; at 140 high and 170 apart,
            // they leave gaps of 30.
            var b = Ui.Button(card, name, label, new Vector2(0.5f, 1), new Vector2(0, -300 - i * 170), new Vector2(880, 140), run,
                ButtonStyle.Light, Icons.Share, Theme.BodySize);
            b.SetPivot(new Vector2(0.5f));
            if (Ui.FaceOf(b) is { } face) face.Color = Theme.SurfaceDim;
            // The button is built with the Share icon, and its picture is then swapped for the
            // row's own. White artwork takes the theme's colour here.
            if (b.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } img)
            {
                img.Sprite = icon;
                img.Color = Theme.Primary;
            }
        }
        panel.Status = Ui.Text(card, "Status", "", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(900, 70), Theme.SmallSize, Theme.SecondaryDark,
            font: "bold");
        var close = Ui.Button(card, "CloseButton", Texts.Pick(game, CommonTexts.Close), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 130),
            panel.Close, ButtonStyle.Primary);
        close.SetPivot(new Vector2(0.5f));

        // Built under the parent and not the sheet, so Toast can show a notice while the sheet is
        // hidden. The Widgets prefix is needed because this class has a method called Toast.
        panel.Notice = Widgets.Toast.Build(parent, "ReplayNotice", new Vector2(0.5f), new Vector2(0, -120));
        sheet.SetActive(false);
        return panel;
    }
}
