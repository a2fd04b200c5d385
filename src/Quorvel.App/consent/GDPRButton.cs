using System.Numerics;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Consent;

/// <summary>
/// The splash settings' ad-settings entry: only European users see it, and it says the answer in force, which
/// follows a new answer given in the popup it opens.
/// </summary>
public sealed class GDPRButton : Component
{
    /// <summary>The small line under the entry's label with the current answer; made when the entry starts.</summary>
    public UIText? Answer { get; private set; }

    private int _shown = -1;

    public override void Start()
    {
        if (!ZuGDPRPopup.isEurope())
        {
            Object.SetActive(false);
            return;
        }
        if (GetComponent<UIButton>() is not { } button || Ui.LabelOf(button) is not { Rect: { } label } text || Object.Find("Face") is not { } face) return;
        var size = Object.GetComponent<UIRect>()!.SizeDelta;
        label.AnchoredPosition += new Vector2(0, size.Y * 0.14f);
        label.SizeDelta = new Vector2(label.SizeDelta.X, size.Y * 0.45f);
        Answer = Ui.Text(face, "Answer", "", new Vector2(0.5f), label.AnchoredPosition - new Vector2(0, size.Y * 0.36f),
            new Vector2(label.SizeDelta.X, size.Y * 0.3f), text.FontSize * 0.72f, text.Color.WithAlpha(0.8f));
        Answer.WordWrap = false;
        Update();
    }

    public override void Update()
    {
        if (Answer is null) return;
        int answer = Game.Store.GetInt(StoredKeys.GdprAceptado, 0);
        if (answer == _shown) return;
        _shown = answer;
        Answer.Text = answer switch
        {
            1 => Texts.Pick(Game, MenuTexts.AdsRelevant),
            2 => Texts.Pick(Game, MenuTexts.AdsNotPersonalised),
            _ => Texts.Pick(Game, MenuTexts.AdsNotAnswered),
        };
    }
}
