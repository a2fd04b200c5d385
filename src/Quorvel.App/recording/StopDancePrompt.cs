using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Recording;

/// <summary>
/// "Stop the dance?": asked when the user goes back while the dance is still being recorded, since leaving
/// throws the recording away. Stop leaves as the back button does (its deletion included); Keep dancing, a
/// press beside the card or Escape closes the question and the dance goes on.
/// </summary>
public sealed class StopDancePrompt : Component, IBackTarget
{
    public ReplayCam? Cam;

    /// <summary>The scene's back button, whose click this holds back until the answer.</summary>
    public UIButton? Back;

    /// <summary>The back button's guard: true lets the click go on; false when the question is asked instead.</summary>
    public bool AllowLeave()
    {
        if (Cam is null || !Dancing(Cam)) return true;
        Object.SetActive(true);
        return false;
    }

    /// <summary>The video is not there yet: neither the result panel nor the error view has come.</summary>
    public static bool Dancing(ReplayCam cam) =>
        cam.panel is not { ActiveSelf: true } && cam.vistaError is not { ActiveSelf: true };

    public void Stop()
    {
        Object.SetActive(false);
        Back?.ClickPastGuard();
    }

    public void KeepDancing() => Object.SetActive(false);

    public override void OnEnable() => Game.BackStack.Push(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public void OnBack() => KeepDancing();

    /// <summary>Builds the question, hidden, over <paramref name="parent"/>, guarding <paramref name="back"/> ahead of its other guard.</summary>
    public static StopDancePrompt Build(SceneObject parent, ReplayCam cam, UIButton back)
    {
        var game = parent.Game;
        var root = Ui.Group(parent, "StopDancePrompt");
        root.AddComponent<UIImage>().Color = Theme.Scrim;
        var prompt = root.AddComponent<StopDancePrompt>();
        prompt.Cam = cam;
        prompt.Back = back;
        root.AddComponent<UIButton>().Clicked += prompt.KeepDancing;

        var card = Ui.Card(root, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 560), Theme.Surface);
        card.AddComponent<UIButton>();
        Ui.Text(card, "Title", Texts.Pick(game, ReplayTexts.StopTheDance), new Vector2(0.5f, 1), new Vector2(0, -90),
            new Vector2(820, 110), Theme.HeadingSize, Theme.TextDark, font: "bold");
        Ui.Text(card, "Detail", Texts.Pick(game, ReplayTexts.VideoNotFinished),
            new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(800, 120), Theme.BodySize, Theme.TextMuted);
        var stop = Ui.Button(card, "StopDanceYes", Texts.Pick(game, ReplayTexts.Stop), new Vector2(0.5f, 0), new Vector2(-205, 120),
            new Vector2(370, 140), prompt.Stop, ButtonStyle.Light);
        var keep = Ui.Button(card, "KeepDancingButton", Texts.Pick(game, ReplayTexts.KeepDancing), new Vector2(0.5f, 0), new Vector2(205, 120),
            new Vector2(370, 140), prompt.KeepDancing, ButtonStyle.Primary);
        foreach (var b in new[] { stop, keep }) b.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
        root.SetActive(false);
        var inner = back.Guard;
        back.Guard = () => prompt.AllowLeave() && (inner?.Invoke() ?? true);
        return prompt;
    }
}
