using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.App.Face;

/// <summary>
/// A screen before the face screen takes a photo file dropped on the window: the face screen opens with it,
/// framed, as if it had been picked there.
/// </summary>
public sealed class PhotoDropTarget : Component
{
    private bool _opening;

    public override void Update()
    {
        if (_opening || Game.Input.DroppedFiles is not { Count: > 0 } files) return;
        _opening = true;
        var path = Path.GetFullPath(files[^1]);
        Log("Photo dropped: " + path);
        FacePickers.HandOnNextVisit(Game, path);
        Game.Scenes.LoadScene(SceneNames.FaceScene);
    }
}
