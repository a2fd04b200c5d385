using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>
/// While the player or the share sheet is open, the scene's back button is held off, so Escape
/// closes what is open instead of leaving the dance (and deleting its video). The button is given
/// back after the frame's updates, so the Escape that closed the sheet cannot also press it.
/// </summary>
public sealed class ReplayBackGuard : Component
{
    public UIButton? Back;
    public List<SceneObject> Covers = [];

    private bool _holding;
    private bool _wasInteractable;

    public bool IsHolding => _holding;

    public override void LateUpdate()
    {
        if (Back is not { IsDestroyed: false } back) return;
        bool covered = Covers.Exists(c => c is { IsDestroyed: false, ActiveInHierarchy: true });
        if (covered && !_holding)
        {
            _wasInteractable = back.Interactable;
            back.Interactable = false;
            _holding = true;
        }
        else if (!covered && _holding)
        {
            back.Interactable = _wasInteractable;
            _holding = false;
        }
    }
}
