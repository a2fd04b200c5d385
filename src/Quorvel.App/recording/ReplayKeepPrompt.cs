using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Recording;

/// <summary>
/// "Keep this video?": asked when the user leaves a dance whose finished video has not been saved, since leaving
/// deletes it. Save copies it into the Videos folder first, Discard lets it go; either way the scene's back then
/// runs as before (its deletion included). Escape closes the question and stays.
/// </summary>
public sealed class ReplayKeepPrompt : Component, IBackTarget
{
    public ReplayCam? Cam;

    /// <summary>The scene's back button, whose click this holds back until the answer.</summary>
    public UIButton? Back;

    public UIText? Status;

    private bool _saving;

    /// <summary>The back button's guard: true lets the click go on; false when the question is asked instead.</summary>
    public bool AllowLeave()
    {
        if (Cam is null || !Unsaved(Cam)) return true;
        _saving = false;
        if (Status is not null) Status.Text = "";
        Object.SetActive(true);
        return false;
    }

    /// <summary>A finished video is there to be deleted and no copy of it was saved.</summary>
    public static bool Unsaved(ReplayCam cam) =>
        cam.ruta is not null && cam.LastGalleryCopy is null && cam.Game.Store.GetInt(StoredKeys.Borrar, 0) == 1;

    public void Save()
    {
        if (Cam is null || _saving) return;
        _saving = true;
        if (Status is not null) Status.Text = Texts.Pick(Game, ReplayTexts.Saving);
        Cam.Guardar();
    }

    public void Discard() => Leave();

    public override void Start()
    {
        if (Cam is null) return;
        Cam.GallerySaved += _ => { if (_saving && Object.ActiveSelf) Leave(); };
        Cam.GalleryFailed += _ =>
        {
            if (!_saving || !Object.ActiveSelf) return;
            _saving = false;
            if (Status is not null)
                Status.Text = Texts.Pick(Game, ReplayTexts.SaveFailed);
        };
    }

    private void Leave()
    {
        Object.SetActive(false);
        Back?.ClickPastGuard();
    }

    public override void OnEnable() => Game.BackStack.Push(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public void OnBack()
    {
        if (!_saving) Object.SetActive(false);
    }

    /// <summary>Builds the question, hidden, over <paramref name="parent"/>, guarding <paramref name="back"/>.</summary>
    public static ReplayKeepPrompt Build(SceneObject parent, ReplayCam cam, UIButton back)
    {
        var game = parent.Game;
        var root = Ui.Group(parent, "KeepPrompt");
        root.AddComponent<UIImage>().Color = Theme.Scrim;
        // A press beside the card changes nothing: the question waits for its answer.
        root.AddComponent<UIButton>();
        var prompt = root.AddComponent<ReplayKeepPrompt>();
        prompt.Cam = cam;
        prompt.Back = back;

        var card = Ui.Card(root, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 640), Theme.Surface);
        card.AddComponent<UIButton>();
        Ui.Text(card, "Title", Texts.Pick(game, ReplayTexts.KeepThisVideo), new Vector2(0.5f, 1), new Vector2(0, -90),
            new Vector2(820, 110), Theme.HeadingSize, Theme.TextDark, font: "bold");
        Ui.Text(card, "Detail", Texts.Pick(game, ReplayTexts.DeletedUnlessSaved),
            new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(800, 120), Theme.BodySize, Theme.TextMuted);
        prompt.Status = Ui.Text(card, "Status", "", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(820, 70), Theme.SmallSize, Theme.SecondaryDark,
            font: "bold");
        var discard = Ui.Button(card, "DiscardButton", Texts.Pick(game, ReplayTexts.Discard), new Vector2(0.5f, 0), new Vector2(-205, 120),
            new Vector2(370, 140), prompt.Discard, ButtonStyle.Light);
        var save = Ui.Button(card, "KeepSaveButton", Texts.Pick(game, CommonTexts.Save), new Vector2(0.5f, 0), new Vector2(205, 120),
            new Vector2(370, 140), prompt.Save, ButtonStyle.Primary, Icons.Check);
        foreach (var b in new[] { discard, save }) b.SetPivot(new Vector2(0.5f));
        if (save.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } icon) icon.Sprite = ReplayIcons.Download;
        root.SetActive(false);
        back.Guard = prompt.AllowLeave;
        return prompt;
    }
}
