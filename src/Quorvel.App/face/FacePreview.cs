using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// A face card's picture: the avatar of the character's kind until its face is ready, then the face
/// its holder carries (a capture sets the tagged picture itself; this brings it back on a later visit),
/// both in a clean circle: the framing screen's mask belongs to the framing, not to the face.
/// </summary>
public sealed class FacePreview : Component
{
    /// <summary>1 to 5.</summary>
    public int character = 1;

    /// <summary>The card's action line ("Add photo", then "Change photo").</summary>
    public UIText? label;

    /// <summary>True while the face screen holds a photo for this face that is not confirmed yet (a pick, a drop, --photo).</summary>
    public Func<bool>? photoWaiting;

    public override void Update()
    {
        var img = Object.GetComponent<UIImage>();
        if (img is null) return;
        var store = Game.Store;
        var face = FaceSlots.IsReady(Game, character) ? FaceSlots.Face(character)?.MainTexture : null;
        int kind = FaceSlots.Kind(Game, character);
        if (face is not null)
        {
            if (!ReferenceEquals(img.Sprite?.Texture, face))
                img.Sprite = new Sprite(face, new RectF(0, 0, face.Width, face.Height), new Vector2(0.5f, 0.5f));
        }
        else img.Sprite = Art.Avatar(kind);
        img.Shape = ImageShape.Ellipse;
        if (label is not null)
            label.Text = Texts.Pick(Game, face is not null ? FaceTexts.ChangePhoto : photoWaiting?.Invoke() == true ? FaceTexts.ConfirmPhoto : FaceTexts.AddPhoto);
    }
}
