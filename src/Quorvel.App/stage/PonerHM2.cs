using Quorvel.App.Names;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>Shows the boy or girl frame picture of character 2.</summary>
public sealed class PonerHM2 : FramePicture
{
    public Sprite? marcoChicoEsp, marcoChicaEsp;

    protected override (Sprite? Boy, Sprite? Girl)? Spanish => (marcoChicoEsp, marcoChicaEsp);

    protected override string KindKey => StoredKeys.Personaje2;
}
