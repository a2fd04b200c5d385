using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>
/// A dancer's head on its own, as the figures build it: the face on the head object itself (where the face
/// scripts look for its renderer), the skull and the hair of a boy or a girl on children.
/// </summary>
public static class ShowcaseHead
{
    /// <summary>Hair colour of a head shown without a stage's costume.</summary>
    public static readonly ColorF HairColor = ColorF.FromHex(0x3B2417);

    public static SceneObject Build(Game game, string name, SceneObject parent, int kind, Material face, ColorF skin, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var head = game.CreateObject(name, parent);
        if (tag is not null) head.Tag = tag;
        var faceRenderer = head.AddComponent<MeshRenderer>();
        faceRenderer.Mesh = FigureMeshes.Face();
        faceRenderer.Material = face;
        faceRenderer.Blended = true;
        Part(head, "Skull", FigureMeshes.Skull(), new Material { Name = "Skin", Color = skin });
        // Hair that stays up: a head alone has no back for long hair to fall down.
        var style = kind == 1 ? HairStyle.Short : HairStyle.Pigtails;
        var hair = new Material { Name = "Hair", Color = HairColor };
        Part(head, "Hair", FigureMeshes.Hair(style), hair);
        FigureBuilder.AddHairUnderlay(head, style, hair);
        // No dance to sing to here: the face blinks.
        var performer = head.AddComponent<FacePerformer>();
        performer.Character = kind == 1 ? 1 : 2;
        performer.Seed = Blinks.SeedFor(0, kind, name);
        return head;
    }

    private static void Part(SceneObject head, string name, Mesh mesh, Material material)
    {
        var r = head.Game.CreateObject(name, head).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
