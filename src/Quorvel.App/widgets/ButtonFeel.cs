using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// The press of the app's buttons: the face sits a lip above the button's base and sinks onto it while
/// pressed. Colours for pressed and disabled come from the button's own tints.
/// </summary>
public sealed class ButtonFeel : Component
{
    /// <summary>The raised face (a child of the button).</summary>
    public UIRect? Face;
    /// <summary>Height of the visible base under the face, in layout units.</summary>
    public float Lip = 12f;

    private UIButton? _button;

    public override void Awake()
    {
        _button = Object.GetComponent<UIButton>();
        Place(false);
    }

    public override void LateUpdate() => Place(_button is { IsPressed: true, Interactable: true });

    private void Place(bool pressed)
    {
        if (Face is not null) Face.AnchoredPosition = new Vector2(0, pressed ? Lip * 0.15f : Lip / 2);
    }
}
