using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>
/// The settings card's "Still face" row: a click turns the dancers' performing faces off (the photo as it is) or
/// back on, kept in the store; the label says which it is now. The faces perform by default.
/// </summary>
public sealed class StillFaceButton : Component
{
    private UIText? _label;

    public override void Start()
    {
        if (GetComponent<UIButton>() is { } button)
        {
            _label = Ui.LabelOf(button);
            button.Clicked += Toggle;
        }
        Show();
    }

    public void Toggle()
    {
        Game.Store.SetInt(StoredKeys.StillFace, FacePerformer.StillFace(Game) ? 0 : 1);
        Game.Store.Save();
        Show();
    }

    private void Show()
    {
        if (_label is null) return;
        _label.Text = Texts.Pick(Game, FacePerformer.StillFace(Game) ? StageTexts.StillFaceOn : StageTexts.StillFaceOff);
    }
}
