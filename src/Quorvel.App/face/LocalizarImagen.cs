using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Face;

/// <summary>Shows the Spanish or the English artwork of the picture control on its object, by the device language.</summary>
public sealed class LocalizarImagen : Component
{
    public Sprite? imIng;
    public Sprite? imEsp;

    public override void Start()
    {
        var control = ImageControl.On(Object);
        if (control is null) return;
        control.Sprite = Game.Device.SystemLanguage == "Spanish" ? imEsp : imIng;
    }
}
