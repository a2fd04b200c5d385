namespace Quorvel.Engine.UI;

/// <summary>A view that takes the back key (Escape) while it is the top of <see cref="BackStack"/>.</summary>
public interface IBackTarget
{
    /// <summary>The back key was pressed while this view was on top; the view decides what that does.</summary>
    void OnBack();

    /// <summary>Whether the view covers the app below it, so clicks should not reach what it covers.</summary>
    bool BlocksInput => true;
}
