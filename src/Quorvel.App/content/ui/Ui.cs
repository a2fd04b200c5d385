/*
 * Creates UI objects in code, from plain layout up to finished controls. A caller starts with
 * Canvas and passes the returned object on as the parent of the next call. Group and Rect add only
 * the layout; Fill, Image, Text and Button build on them and return the component, whose Object
 * leads back to the scene object. The class keeps no state: the game comes from the parent.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Content.Ui;

/// <summary>Builds the app's UI controls in the one look of <see cref="Theme"/>.</summary>
public static class Ui
{
    /// <summary>A full-screen canvas laid out for 1080 × 1920.</summary>
    public static SceneObject Canvas(Game game, string name = "Canvas", int sortOrder = 0)
    {
        var o = game.CreateObject(name);
        // Only the sort order is set here; the layout size is left to the Canvas component's own
        // defaults.
        o.AddComponent<Canvas>().SortOrder = sortOrder;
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
        // A null pivot is passed on as it is, so the default is chosen in UIRect.Place.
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

    /// <summary>
    /// A null colour stands for Theme.TextLight, because a ColorF value like that cannot be a
    /// default argument.
    /// </summary>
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

    /// <summary>A rounded button with a label; <paramref name="onClick"/> runs on each click.</summary>
    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, ColorF? color = null, ColorF? textColor = null, float fontSize = Theme.ButtonTextSize)
    {
        var o = Rect(parent, name, anchor, position, size);
        var img = o.AddComponent<UIImage>();
        img.Color = color ?? Theme.Primary;
        img.Shape = ImageShape.RoundedRectangle;
        // Half the height is the upper limit, so the corner arcs cannot overlap on a low button:
        // one 40 high gets at most 20.
        img.CornerRadius = Math.Min(Theme.ButtonCorner, size.Y / 2);
        var b = o.AddComponent<UIButton>();
        // Without a handler the button is still built, and the caller can subscribe to Clicked
        // later.
        if (onClick is not null) b.Clicked += onClick;
        // An empty label creates no text object; null is not accepted, as Length is read.
        if (label.Length > 0)
        {
            // The centred label is smaller than the button by 12 on the left and right and 4 above
            // and below: 300 × 100 leaves 276 × 92.
            var t = Text(o, name + "Label", label, new Vector2(0.5f), Vector2.Zero, size - new Vector2(24, 8), fontSize, textColor ?? Theme.TextLight, font: "bold");
            // The label lies over the button, so it must let presses through to it.
            t.RaycastTarget = false;
        }
        return b;
    }
}
