using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>Shows the faces that are ready on their heads and previews when its scene starts.</summary>
public sealed class MaterialFace : Component
{
    public UIImage? imagenCaraCargada_1, imagenCaraCargada_2, imagenCaraCargada_3;
    public SceneObject? material1, material2, material3;

    public override void Start()
    {
        Show(1, material1, imagenCaraCargada_1);
        Show(2, material2, imagenCaraCargada_2);
        Show(3, material3, imagenCaraCargada_3);
    }

    private void Show(int face, SceneObject? head, UIImage? preview)
    {
        // Any flag but 0 counts here, unlike the dance scenes' 1.
        if (Game.Store.GetInt(FaceSlots.ReadyKey(face), 0) == 0 || FaceSlots.Face(face) is not { } mat) return;
        var r = head?.GetComponent<Renderer>();
        if (r is not null) r.Material = mat;
        if (preview is not null && mat.MainTexture is { } tex)
            preview.Sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), Vector2.Zero);
    }
}
