using Quorvel.App.Names;

namespace Quorvel.App.Stage;

/// <summary>Shows the boy or girl frame picture of character 2.</summary>
public sealed class PonerMarco2 : FramePicture
{
    protected override string KindKey => StoredKeys.Personaje2;
}
