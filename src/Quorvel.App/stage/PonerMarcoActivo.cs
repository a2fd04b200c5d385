
namespace Quorvel.App.Stage;

/// <summary>Shows the boy or girl frame picture of the character being edited.</summary>
public sealed class PonerMarcoActivo : FramePicture
{
    protected override string KindKey => ActiveKindKey;
}
