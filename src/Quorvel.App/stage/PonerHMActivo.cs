using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>Shows the boy or girl frame picture of the character being edited.</summary>
public sealed class PonerHMActivo : FramePicture
{
    public Sprite? marcoChicoEsp, marcoChicaEsp;

    protected override (Sprite? Boy, Sprite? Girl)? Spanish => (marcoChicoEsp, marcoChicaEsp);

    protected override string KindKey => ActiveKindKey;
}
