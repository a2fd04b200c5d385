using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// Builds the app's UI controls in the one look of <see cref="Theme"/>. Buttons are one family:
/// a rounded face raised on a darker base (the button object's own picture), a bold label or an
/// icon on the face, sinking while pressed and greyed while not interactable.
/// </summary>
public static class Ui
{
    /// <summary>Sets the pivot of the layout rectangle on <paramref name="control"/>'s object.</summary>
    public static void SetPivot(this Component control, Vector2 pivot) => control.Object.SetPivot(pivot);

    /// <summary>Sets the pivot of <paramref name="o"/>'s layout rectangle (every control the kit makes has one).</summary>
    public static void SetPivot(this SceneObject o, Vector2 pivot) => o.GetComponent<UIRect>()!.Pivot = pivot;

    /// <summary>A full-screen canvas laid out for 1080 × 1920, all of it kept on screen whatever the window's shape.</summary>
    public static SceneObject Canvas(Game game, string name = "Canvas", int sortOrder = 0)
    {
        var o = game.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<CanvasFit>();
        return o;
    }

    /// <summary>An empty layout object filling its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name)
    {
        var o = parent.Game.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>A rectangle anchored at <paramref name="anchor"/> (0..1 of the parent) with its pivot there too.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.Game.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size, pivot);
        return o;
    }

    public static UIImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF color,
        Sprite? sprite = null, ImageShape shape = ImageShape.Rectangle)
    {
        var o = Rect(parent, name, anchor, position, size);
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.Shape = shape;
        return img;
    }

    /// <summary>A picture filling its parent.</summary>
    public static UIImage Fill(SceneObject parent, string name, ColorF color, Sprite? sprite = null)
    {
        var o = Group(parent, name);
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>The full-screen backdrop art of <see cref="Backdrops"/>; takes no presses.</summary>
    public static UIImage Backdrop(SceneObject canvas, string art = Backdrops.Stage)
    {
        var img = Fill(canvas, "Backdrop", ColorF.White, Art.Backdrop(art));
        img.RaycastTarget = false;
        img.Object.AddComponent<CoverFit>();
        return img;
    }

    public static UIText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = Theme.BodySize, ColorF? color = null, TextAlignment align = TextAlignment.MiddleCenter, string font = "regular")
    {
        var o = Rect(parent, name, anchor, position, size);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Theme.TextLight;
        t.Alignment = align;
        t.Font = font;
        return t;
    }

    /// <summary>A white icon of <see cref="Icons"/>, tinted.</summary>
    public static UIImage Icon(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size, ColorF color)
    {
        var img = Image(parent, name, anchor, position, new Vector2(size), color, Art.Icon(icon));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded primary button with a label; <paramref name="onClick"/> runs on each click.</summary>
    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, ColorF? color = null, ColorF? textColor = null, float fontSize = Theme.ButtonTextSize)
    {
        var (face, lip, text) = Colors(ButtonStyle.Primary);
        if (color is { } c) { face = c; lip = Darker(c); }
        return Build(parent, name, label, null, anchor, position, size, onClick, face, lip, textColor ?? text, fontSize, ImageShape.RoundedRectangle);
    }

    /// <summary>A rounded button of a style, with a label and an optional icon before it.</summary>
    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, ButtonStyle style, string? icon = null, float fontSize = Theme.ButtonTextSize)
    {
        var (face, lip, text) = Colors(style);
        return Build(parent, name, label, icon, anchor, position, size, onClick, face, lip, text, fontSize, ImageShape.RoundedRectangle);
    }

    /// <summary>A round button showing an icon.</summary>
    public static UIButton IconButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float diameter,
        Action? onClick, ButtonStyle style = ButtonStyle.Glass)
    {
        var (face, lip, text) = Colors(style);
        return Build(parent, name, "", icon, anchor, position, new Vector2(diameter), onClick, face, lip, text, 0, ImageShape.Ellipse);
    }

    /// <summary>The raised face of a button built here (labels and icons sit on it).</summary>
    public static UIImage? FaceOf(UIButton button) => button.Object.Find("Face")?.GetComponent<UIImage>();

    /// <summary>The label of a button built here.</summary>
    public static UIText? LabelOf(UIButton button) => button.Object.GetComponentInChildren<UIText>(includeInactive: true);

    /// <summary>Recolours a button built here to another style (for toggles showing their choice).</summary>
    public static void SetStyle(UIButton button, ButtonStyle style)
    {
        var (face, lip, text) = Colors(style);
        if (button.Object.GetComponent<UIImage>() is { } b) b.Color = lip;
        if (FaceOf(button) is { } f) f.Color = face;
        if (LabelOf(button) is { } l) l.Color = text;
        if (button.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } i) i.Color = text;
    }

    /// <summary>
    /// A white rounded card with a soft shadow. Content added to the returned object is drawn on
    /// the card (the shadow and surface are its first children).
    /// </summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF? color = null)
    {
        var card = Rect(parent, name, anchor, position, size);
        var shadow = Rect(card, "Shadow", new Vector2(0.5f), new Vector2(0, -14), size + new Vector2(8, 8));
        var sh = shadow.AddComponent<UIImage>();
        sh.Color = Theme.Shadow;
        sh.Shape = ImageShape.RoundedRectangle;
        sh.CornerRadius = Theme.CardCorner + 4;
        sh.RaycastTarget = false;
        var surface = Group(card, "Surface").AddComponent<UIImage>();
        surface.Color = color ?? Theme.Surface;
        surface.Shape = ImageShape.RoundedRectangle;
        surface.CornerRadius = Theme.CardCorner;
        surface.OutlineColor = Theme.SurfaceEdge;
        surface.OutlineWidth = 2;
        return card;
    }

    /// <summary>
    /// A bar along the top edge, as wide as the window: on a window wider than the layout its corner
    /// buttons stay in the corners, where the other screens keep theirs.
    /// </summary>
    public static SceneObject TopBar(SceneObject canvas, string name, float height)
    {
        var bar = Rect(canvas, name, new Vector2(0.5f, 1f), new Vector2(0, -Theme.Margin), new Vector2(0, height), new Vector2(0.5f, 1f));
        var r = bar.GetComponent<UIRect>()!;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = Vector2.One;
        return bar;
    }

    /// <summary>The top bar of a screen: a back button at the left and a centred title.</summary>
    /// <summary>
    /// Width of a screen title: centred on the screen, not in the room beside the back button, and as far from
    /// the right edge as the back button's far side is from the left, so it never runs under the button.
    /// </summary>
    public const float TitleWidth = 1080 - 2 * (Theme.Margin + 130 + 12);

    public static (UIButton back, UIText title) Header(SceneObject canvas, string title, Action? onBack)
    {
        var bar = TopBar(canvas, "Header", 150);
        var back = IconButton(bar, "BackButton", Icons.Back, new Vector2(0, 0.5f), new Vector2(Theme.Margin + 65, 0), 130, onBack);
        back.SetPivot(new Vector2(0.5f));
        var text = Text(bar, "Title", title, new Vector2(0.5f), Vector2.Zero, new Vector2(TitleWidth, 130), Theme.HeadingSize, Theme.TextLight, font: "bold");
        text.ShadowColor = Theme.Shadow;
        // On a wide window the header is drawn larger, back kept in its corner.
        bar.AddComponent<LandscapeArrangement>()
            .Add(back.Object, c => LandscapeArrangement.Corner(back.Object, c, 1, 1.3f))
            .Add(text.Object, new Vector2(0.5f), Vector2.Zero, 1.3f);
        return (back, text);
    }

    private static (ColorF face, ColorF lip, ColorF text) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (Theme.Secondary, Theme.SecondaryDark, Theme.TextLight),
        ButtonStyle.Accent => (Theme.Accent, Theme.AccentDark, Theme.TextDark),
        ButtonStyle.Light => (Theme.Surface, Theme.SurfaceEdge, Theme.TextDark),
        ButtonStyle.Glass => (Theme.Glass, new ColorF(0, 0, 0, 0.28f), Theme.TextLight),
        ButtonStyle.Soft => (Theme.SurfaceDim, Theme.SurfaceEdge, Theme.TextDark),
        _ => (Theme.Primary, Theme.PrimaryDark, Theme.TextLight),
    };

    private static ColorF Darker(ColorF c) => new(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A);

    private static UIButton Build(SceneObject parent, string name, string label, string? icon, Vector2 anchor, Vector2 position,
        Vector2 size, Action? onClick, ColorF faceColor, ColorF lipColor, ColorF textColor, float fontSize, ImageShape shape)
    {
        float lip = MathF.Round(Math.Clamp(size.Y * 0.09f, 6f, 14f));
        float corner = Math.Min(Theme.ButtonCorner, size.Y / 2);
        var o = Rect(parent, name, anchor, position, size);
        var baseImg = o.AddComponent<UIImage>();
        baseImg.Color = lipColor;
        baseImg.Shape = shape;
        baseImg.CornerRadius = corner;

        var faceObj = Group(o, "Face");
        var face = faceObj.AddComponent<UIImage>();
        face.Color = faceColor;
        face.Shape = shape;
        face.CornerRadius = corner;
        face.RaycastTarget = false;

        var b = o.AddComponent<UIButton>();
        b.PressedTint = new ColorF(0.86f, 0.84f, 0.9f);
        b.DisabledTint = new ColorF(0.7f, 0.68f, 0.74f, 0.55f);
        if (onClick is not null) b.Clicked += onClick;
        var feel = o.AddComponent<ButtonFeel>();
        feel.Face = faceObj.GetComponent<UIRect>();
        feel.Lip = lip;

        bool hasLabel = label.Length > 0;
        if (icon is not null)
        {
            float iconSize = hasLabel ? Math.Min(size.Y * 0.5f, 72f) : size.Y * 0.5f;
            var at = hasLabel ? new Vector2(0, 0.5f) : new Vector2(0.5f);
            var pos = hasLabel ? new Vector2(Math.Max(44f, size.Y * 0.42f), 0) : Vector2.Zero;
            Icon(faceObj, "Icon", icon, at, pos, iconSize, textColor);
        }
        if (hasLabel)
        {
            float left = icon is null ? 28 : Math.Max(44f, size.Y * 0.42f) * 2;
            var t = Text(faceObj, name + "Label", label, new Vector2(0.5f), new Vector2((left - 28) / 2, 0),
                size - new Vector2(left + 28, 16), fontSize, textColor, font: "bold");
            t.RaycastTarget = false;
            // A button's label stays on one line and shrinks to fit it.
            t.WordWrap = false;
        }
        return b;
    }
}
