using Quorvel.App.Cast;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>Everything of the face scene that <see cref="FaceScreen"/> runs, built by the scene and handed over in one go.</summary>
public sealed record FaceScreenParts
{
    public required SceneObject ChoicePanel { get; init; }
    public required SceneObject FramingPanel { get; init; }
    public required SceneObject PhotoRoot { get; init; }
    public required Camera SceneCamera { get; init; }
    public required Canvas Canvas { get; init; }
    public required UIRect Square { get; init; }

    /// <summary>The dimmed bands around the square.</summary>
    public required UIRect BandTop { get; init; }
    public required UIRect BandBottom { get; init; }
    public required UIRect BandLeft { get; init; }
    public required UIRect BandRight { get; init; }

    public required OpenGalleryPlugin Gallery { get; init; }
    public required imgToMaterial Capture { get; init; }
    public required DesktopFraming Framing { get; init; }

    /// <summary>Places a new photo's face in the mask by itself.</summary>
    public required FaceAutoFit AutoFit { get; init; }
    public required SelectionControls Selection { get; init; }
    public required SelectorImgCanvas Selector { get; init; }
    public required UIText FramingTitle { get; init; }

    /// <summary>The framing panel's buttons and texts, hidden while the screen is captured.</summary>
    public required SceneObject Controls { get; init; }

    /// <summary>Places the controls above and below the square, or beside it on a wide window.</summary>
    public required FramingBars Bars { get; init; }
    public required UIButton Confirm { get; init; }

    /// <summary>Shown in the square while there is no photo.</summary>
    public required SceneObject EmptyHint { get; init; }

    /// <summary>The "Loading" line, shown while a pick is under way.</summary>
    public required SceneObject Loading { get; init; }
    /// <summary>The face cards, face 1 first: two for the pair dances, up to five for a group.</summary>
    public required IReadOnlyList<UIButton> Cards { get; init; }
}
