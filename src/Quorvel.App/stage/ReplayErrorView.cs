using Quorvel.App.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>The error view's wording: when the recorder could not even start for want of ffmpeg, it says what to install.</summary>
public sealed class ReplayErrorView : Component
{
    public ReplayCam? Cam;
    public UIText? Detail;

    public override void OnEnable()
    {
        if (Detail is null || Cam?.FailureReason is not { } reason) return;
        if (reason.Contains("install", StringComparison.OrdinalIgnoreCase))
            Detail.Text = Texts.Pick(Game, "Recording needs ffmpeg. Install it (for example: sudo apt install ffmpeg) and dance again.",
                "Para grabar hace falta ffmpeg. Instálalo (por ejemplo: sudo apt install ffmpeg) y vuelve a bailar.");
    }
}
