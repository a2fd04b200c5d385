namespace Quorvel.Engine.UI;

/// <summary>
/// The views that are open, newest on top. A view that opens pushes itself and removes itself when it
/// closes or goes; the back key goes to the top only, so screens never ask each other what is open.
/// </summary>
/// <remarks>Main thread only. The engine delivers the back key in the input phase of the frame.</remarks>
public sealed class BackStack
{
    private readonly List<IBackTarget> _targets = new();

    /// <summary>The view that takes the next back key, or null when nothing is open.</summary>
    public IBackTarget? Top => _targets.Count > 0 ? _targets[^1] : null;

    public int Count => _targets.Count;

    /// <summary>Puts the view on top; a view already on the stack moves to the top.</summary>
    public void Push(IBackTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _targets.Remove(target);
        _targets.Add(target);
    }

    /// <summary>
    /// Puts a screen's own back under every open view: a view that outlived the last screen (a popup kept
    /// across scene loads) stays on top of the new screen that is built under it.
    /// </summary>
    public void PushUnder(IBackTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _targets.Remove(target);
        _targets.Insert(0, target);
    }

    /// <summary>Takes the view off the stack wherever it is; a view not on it is ignored.</summary>
    public void Remove(IBackTarget target) => _targets.Remove(target);

    public bool Contains(IBackTarget target) => _targets.Contains(target);

    /// <summary>Whether some open view covers the app below it.</summary>
    public bool BlocksInput => _targets.Exists(static t => t.BlocksInput);

    /// <summary>Gives the back key to the top view; false when nothing is open.</summary>
    public bool Back()
    {
        if (Top is not { } top) return false;
        top.OnBack();
        return true;
    }
}
