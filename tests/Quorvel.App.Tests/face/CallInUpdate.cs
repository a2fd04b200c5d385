using Quorvel.Engine.Core;

namespace Quorvel.App.Tests.Face;

/// <summary>Runs an action once, inside the next frame's update, as a button handler would run.</summary>
internal sealed class CallInUpdate : Component
{
    public Action? Action { get; set; }

    public override void Update()
    {
        var a = Action;
        Action = null;
        a?.Invoke();
    }
}
