/*
 * Checks that LocalizarImagen chooses its sprite by the device's system language: Spanish gets
 * imEsp, while the others tried, even closely related Catalan and Portuguese, get imIng.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Face;

public sealed class LocalizarImagenTests
{
    [Theory]
    [InlineData("Spanish", true)]
    [InlineData("English", false)]
    [InlineData("Catalan", false)]
    [InlineData("Portuguese", false)]
    public void Spanish_devices_get_the_spanish_artwork_every_other_language_the_english(string language, bool spanish)
    {
        using var h = new HeadlessHost(540, 960, device: new FixedDeviceInfo(SystemLanguage: language));
        var canvas = h.Game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = h.Game.CreateObject("Sign", canvas);
        o.AddComponent<UIRect>();
        var img = o.AddComponent<UIImage>();
        var en = Sprite.Create(Texture2D.Solid(new Color32(1, 1, 1, 255)), new Vector2(0.5f));
        var es = Sprite.Create(Texture2D.Solid(new Color32(2, 2, 2, 255)), new Vector2(0.5f));
        var loc = o.AddComponent<LocalizarImagen>();
        // Both sprites are assigned before the first Step, because the component picks one in that
        // frame. The image starts without a sprite, so a match must come from the component.
        loc.imIng = en;
        loc.imEsp = es;
        h.Step();
        Assert.Same(spanish ? es : en, img.Sprite);
    }
}
