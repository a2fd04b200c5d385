using Quorvel.Engine.Core;

namespace Quorvel.Engine.UI;

/// <summary>
/// Puts its object on the back stack while the object is shown, and runs <see cref="Back"/> when the
/// back key reaches it: for panels that are shown and hidden rather than built and destroyed.
/// </summary>
public sealed class BackHandler : Component, IBackTarget
{
    /// <summary>What the back key does while the object is on top.</summary>
    public Action? Back { get; set; }

    public override void OnEnable() => Game.BackStack.Push(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public void OnBack() => Back?.Invoke();
}
