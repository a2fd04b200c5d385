using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Names;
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
        Show(StoredKeys.MaterialCaraInicializada1, MaterialMaster.instance?.getMaterial(), material1, imagenCaraCargada_1);
        Show(StoredKeys.MaterialCaraInicializada2, MaterialMaster2.instance?.getMaterial(), material2, imagenCaraCargada_2);
        Show(StoredKeys.MaterialCaraInicializada3, MaterialMaster3.instance?.getMaterial(), material3, imagenCaraCargada_3);
    }

    private void Show(string key, Material? mat, SceneObject? head, UIImage? preview)
    {
        if (Game.Store.GetInt(key, 0) == 0 || mat is null) return;
        var r = head?.GetComponent<Renderer>();
        if (r is not null) r.Material = mat;
        if (preview is not null && mat.MainTexture is { } tex)
            preview.Sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), Vector2.Zero);
    }
}
