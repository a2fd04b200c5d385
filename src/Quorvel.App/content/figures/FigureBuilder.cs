/*
 * Assembles one dancer in a fixed order: root and rig, shared materials, the joint chain, then the
 * parts that hang on it. Build's local function J makes a joint and records it in the rig, while
 * Part hangs a rendered child on a joint, so a parent joint has to exist before anything is put on
 * it. Cloth turns costume garments into materials, and Far adds a lighter mesh to the hair and
 * skull parts. Materials are new for the figure, but the meshes come from the FigureMeshes cache
 * and are shared between figures, so changing a mesh here would alter other dancers too.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>
/// Builds a dancer: a skeleton of scene objects (hips → spine → chest → neck → head; collar → upper arm →
/// forearm → hand; upper leg → lower leg → foot) with rigid rounded parts on it, dressed in a costume.
/// The head object itself carries the face renderer and the tag; skin, hair and hats are its children.
/// </summary>
public static class FigureBuilder
{
    /// <summary>
    /// Returns the rig on the root object, with its joints, skirt, ponytail and hand props filled
    /// in as they are made. Optional costume pieces that are null add no part; rig.Skirt and
    /// rig.Ponytail are assigned only when the costume has them.
    /// </summary>
    public static FigureRig Build(Game game, string name, FigureKind kind, Costume costume, ColorF skin, Material face,
        string headTag, SceneObject? parent = null)
    {
        var root = game.CreateObject(name, parent);
        var rig = root.AddComponent<FigureRig>();
        rig.Kind = kind;

        // One skin and one hair material serve the whole figure, so recolouring either later
        // changes every part that uses it. Sleeves and socks without their own cloth likewise
        // reuse the very material of the top or the skin, not a copy.
        var skinMat = new Material { Name = "Skin", Color = skin };
        var hairMat = new Material { Name = "Hair", Color = costume.HairColor };
        var top = Cloth(costume.Top, "Top");
        var sleeve = costume.SleeveCloth is { } sc ? Cloth(sc, "Sleeve") : top;
        var legs = Cloth(costume.Legs, "Legs");
        var socks = costume.Socks is { } so ? Cloth(so, "Socks") : skinMat;
        var shoes = Cloth(costume.Shoes, "Shoes");

        // The position is relative to the parent joint, so turning a joint carries everything
        // below it along.
        SceneObject J(Joint j, string label, SceneObject p, Vector3 at)
        {
            var o = game.CreateObject(label, p);
            o.Transform.LocalPosition = at;
            rig.Set(j, o);
            return o;
        }

        var hips = J(Joint.Hips, "Hips", root, new Vector3(0, Proportions.HipHeight, 0));
        var spine = J(Joint.Spine, "Spine", hips, Proportions.Spine);
        var chest = J(Joint.Chest, "Chest", spine, Proportions.Chest);
        var neck = J(Joint.Neck, "Neck", chest, Proportions.Neck);
        var head = J(Joint.Head, "Head", neck, Proportions.Head);

        // Body.
        Part(hips, "Pelvis", FigureMeshes.Pelvis(kind), costume.LegStyle == LegStyle.Bare && costume.Skirt is { } sk0 ? Cloth(sk0, "Skirt") : legs);
        Part(chest, "Torso", FigureMeshes.Torso(kind), top);
        Part(neck, "NeckSkin", FigureMeshes.Neck(), skinMat);
        if (costume.Trim is { } trim)
        {
            var trimMat = Cloth(trim, "Trim");
            // Band caches its mesh by name alone and ignores the sizes on later calls. The kind is
            // part of the name because these radii depend on it; a size that varies with anything
            // else must also go into the name.
            var (nx, nz) = (kind == FigureKind.Boy ? 0.108f : 0.096f, kind == FigureKind.Boy ? 0.074f : 0.07f);
            Part(chest, "Collar", FigureMeshes.Band($"collar-{kind}", 0.172f, 0.2f, nx, nz), trimMat);
        }
        // Only a boy with a belt gets the bolero cut, which ends at −0.01 in chest space instead
        // of −0.17 and so leaves the waist uncovered.
        if (costume.Vest is { } vest)
            Part(chest, "Vest", FigureMeshes.Vest(kind, bolero: kind == FigureKind.Boy && costume.Belt is not null), Cloth(vest, "Vest"));
        if (costume.Suspenders is { } sus) Part(chest, "Suspenders", FigureMeshes.Suspenders(kind), Cloth(sus, "Suspenders"));
        if (costume.Belt is { } belt)
        {
            // The belt stands 0.012 outside the waist radii, just beyond the 0.01 by which the
            // skirt's top row clears them.
            float w = Proportions.WaistRadiusX(kind), d = Proportions.WaistRadiusZ;
            Part(hips, "Belt", FigureMeshes.Band($"belt-{kind}", 0.06f, 0.115f, w + 0.012f, d + 0.012f), Cloth(belt, "Belt"));
        }
        if (costume.Skirt is { } skirtCloth)
        {
            // The skirt has its own pivot at the waist, which the rig can move apart from the
            // hips. The apron hangs on that pivot to follow the cloth, so an apron without a skirt
            // is not built.
            var skirt = game.CreateObject("Skirt", hips);
            skirt.Transform.LocalPosition = new Vector3(0, Proportions.Waist, 0);
            rig.Skirt = skirt;
            Part(skirt, "SkirtCloth", FigureMeshes.Skirt(kind, costume.SkirtLength, costume.SkirtFlare, costume.Ruffles), Cloth(skirtCloth, "Skirt"));
            if (costume.Apron is { } apron) Part(skirt, "Apron", FigureMeshes.Apron(kind, costume.SkirtLength, costume.SkirtFlare), Cloth(apron, "Apron"));
        }

        // Head: the face on the head object itself, the rest on children.
        head.Tag = headTag;
        var faceRenderer = head.AddComponent<MeshRenderer>();
        faceRenderer.Mesh = FigureMeshes.Face();
        faceRenderer.Material = face;
        // The face mesh fades out through vertex alpha, which shows only when the renderer blends.
        faceRenderer.Blended = true;
        Far(Part(head, "Skull", FigureMeshes.Skull(), skinMat), FigureMeshes.Skull(far: true));
        Far(Part(head, "Hair", FigureMeshes.Hair(costume.Hair), hairMat), FigureMeshes.Hair(costume.Hair, far: true));
        AddHairUnderlay(head, costume.Hair, hairMat);
        if (costume.Hair == HairStyle.Ponytail)
        {
            var tail = game.CreateObject("Ponytail", head);
            // The pivot sits 0.02 behind the back of the skull, and the mesh has its root at the
            // origin, so rotating this object swings the tail from where it is tied.
            tail.Transform.LocalPosition = Proportions.HeadCenter + new Vector3(0, 0.17f, -Proportions.HeadRadii.Z - 0.02f);
            rig.Ponytail = tail;
            Far(Part(tail, "PonytailHair", FigureMeshes.Ponytail(), hairMat), FigureMeshes.Ponytail(far: true));
        }
        if (costume.Headwear != Headwear.None)
        {
            // HeadwearParts throws for a kind it has no mesh for, None included, hence the check
            // above. The accent may be null, as for FurHat and Afro.
            var (main, accent) = FigureMeshes.HeadwearParts(costume.Headwear);
            // A bun or afro without cloth is the dancer's own hair and shares its material; other
            // headwear without cloth gets a separate material in the hair colour.
            var hwMain = costume.Headwear is Headwear.Bun or Headwear.Afro && costume.HeadwearCloth is null
                ? hairMat : Cloth(costume.HeadwearCloth ?? new Garment(costume.HairColor), "Headwear");
            Part(head, "Headwear", main, hwMain);
            if (accent is not null) Part(head, "HeadwearAccent", accent, Cloth(costume.HeadwearAccent ?? new Garment(ColorF.FromHex(0xF2C230)), "Accent"));
        }

        // Arms.
        foreach (var side in new[] { 1, -1 })
        {
            // +x is the dancer's left, so side 1 is left. Both collar joints sit at the same chest
            // point; only the upper arm's offset, side times the shoulder width, parts them.
            bool left = side > 0;
            var shoulder = J(left ? Joint.ShoulderL : Joint.ShoulderR, left ? "ShoulderL" : "ShoulderR", chest, Proportions.Shoulder);
            var upper = J(left ? Joint.UpperArmL : Joint.UpperArmR, left ? "UpperArmL" : "UpperArmR", shoulder,
                new Vector3(side * Proportions.ShoulderWidth(kind), 0, 0));
            var fore = J(left ? Joint.ForearmL : Joint.ForearmR, left ? "ForearmL" : "ForearmR", upper, new Vector3(0, -Proportions.UpperArm, 0));
            var hand = J(left ? Joint.HandL : Joint.HandR, left ? "HandL" : "HandR", fore, new Vector3(0, -Proportions.Forearm, 0));

            // Long and wide sleeves colour the arm meshes themselves. With Short, the cap takes
            // sleeve cloth, both arm meshes stay skin, and a separate sleeve goes over the upper
            // arm; with None even the cap is skin.
            bool clothUpper = costume.Sleeves is SleeveLength.Long or SleeveLength.Wide;
            Part(upper, "ShoulderCap", FigureMeshes.ShoulderBall(), costume.Sleeves == SleeveLength.None ? skinMat : sleeve);
            Part(upper, "UpperArmMesh", FigureMeshes.UpperArm(), clothUpper ? sleeve : skinMat);
            if (costume.Sleeves is SleeveLength.Short or SleeveLength.Puff) Part(upper, "Sleeve", FigureMeshes.Sleeve(costume.Sleeves), sleeve);
            Part(fore, "ForearmMesh", FigureMeshes.Forearm(costume.Sleeves == SleeveLength.Wide), clothUpper ? sleeve : skinMat);
            if (clothUpper && costume.Trim is { } cuff)
                Part(fore, "Cuff", FigureMeshes.Band("cuff" + costume.Sleeves, -Proportions.Forearm - 0.005f, -Proportions.Forearm + 0.03f,
                    costume.Sleeves == SleeveLength.Wide ? 0.078f : 0.038f, costume.Sleeves == SleeveLength.Wide ? 0.065f : 0.037f), Cloth(cuff, "Cuff"));
            Part(hand, "HandMesh", FigureMeshes.Hand(), skinMat);
            // A prop hangs on the hand but is listed in the rig under the upper arm of its side;
            // readers of HandProps must look it up by that joint.
            var armJoint = left ? Joint.UpperArmL : Joint.UpperArmR;
            if (costume.Prop == HandProp.Fan)
                rig.HandProps.Add((armJoint, Part(hand, "Fan", FigureMeshes.Fan(), Cloth(costume.PropCloth ?? new Garment(ColorF.FromHex(0xD0202A)), "Fan"))));
            else if (costume.Prop == HandProp.Maracas)
                rig.HandProps.Add((armJoint, Part(hand, "Maraca", FigureMeshes.Maraca(), Cloth(costume.PropCloth ?? new Garment(ColorF.FromHex(0xE8A020)), "Maraca"))));
        }

        // Legs.
        foreach (var side in new[] { 1, -1 })
        {
            bool left = side > 0;
            var upper = J(left ? Joint.UpperLegL : Joint.UpperLegR, left ? "UpperLegL" : "UpperLegR", hips,
                new Vector3(side * Proportions.LegSpread, Proportions.LegDrop, 0));
            var lower = J(left ? Joint.LowerLegL : Joint.LowerLegR, left ? "LowerLegL" : "LowerLegR", upper, new Vector3(0, -Proportions.UpperLeg, 0));
            var foot = J(left ? Joint.FootL : Joint.FootR, left ? "FootL" : "FootR", lower, new Vector3(0, -Proportions.LowerLeg, 0));

            var thigh = costume.LegStyle == LegStyle.Bare ? skinMat : legs;
            Part(upper, "UpperLegMesh", FigureMeshes.UpperLeg(), thigh);
            // Boots win over the leg style, here and in the LowerLeg mesh: trousers with boots
            // show shoe cloth below the knee. Shorts without boots fall to socks, which are skin
            // when unset.
            var shin = costume.Boots ? shoes
                : costume.LegStyle is LegStyle.Trousers or LegStyle.BellBottoms ? legs
                : socks;
            Part(lower, "LowerLegMesh", FigureMeshes.LowerLeg(costume.LegStyle, costume.Boots), shin);
            Part(foot, "ShoeMesh", FigureMeshes.Shoe(costume.Boots), shoes);
        }
        return rig;
    }

    /// <summary>A lit material for a piece of cloth; patterned cloth shows its texture as drawn.</summary>
    public static Material Cloth(Garment g, string name) => new()
    {
        Name = name,
        Color = g.Pattern is null ? g.Color : ColorF.White,
        MainTexture = g.Pattern,
    };

    /// <summary>
    /// The hair's colour under the face's faded brow (<see cref="FigureMeshes.HairUnderlay"/>) on a head whose face
    /// renderer is blended: drawn blended too, before the face, so the photo's top fades into hair.
    /// </summary>
    public static MeshRenderer AddHairUnderlay(SceneObject head, HairStyle style, Material hair)
    {
        ArgumentNullException.ThrowIfNull(head);
        var underlay = Far(Part(head, "HairUnderlay", FigureMeshes.HairUnderlay(style), hair), FigureMeshes.HairUnderlay(style, far: true));
        underlay.Blended = true;
        // Build leaves the face's sorting order unset, so −1 here is what places the underlay
        // ahead of it.
        underlay.SortingOrder = -1;
        return underlay;
    }

    /// <summary>Gives a part the lighter mesh drawn while the dancer is small in the picture.</summary>
    private static MeshRenderer Far(MeshRenderer part, Mesh far)
    {
        part.FarMesh = far;
        part.FarPixels = FigureMeshes.FarPixels;
        return part;
    }

    /// <summary>
    /// The child stays at the joint's origin, so the mesh must already be modelled in that joint's
    /// space. The renderer is returned so that callers can add a far mesh, blending or a rig entry.
    /// </summary>
    private static MeshRenderer Part(SceneObject joint, string name, Mesh mesh, Material material)
    {
        var o = joint.Game.CreateObject(name, joint);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
