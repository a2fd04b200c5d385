using Quorvel.App.Names;

namespace Quorvel.App.Stage;

/// <summary>Shows the boy or girl frame picture of character 1.</summary>
public sealed class PonerMarco : FramePicture
{
    protected override string KindKey => StoredKeys.Personaje1;
}
