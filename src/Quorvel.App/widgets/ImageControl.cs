using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// A picture control as the face scripts use it: an object that can be shown, a tint and a sprite. It is
/// either a UI picture or a sprite in the scene; the scene one is sized to cover a frame, as a UI picture
/// fills its rectangle, so any photo starts out covering the face square.
/// </summary>
public sealed class ImageControl
{
    private readonly UIImage? _image;
    private readonly SpriteRenderer? _renderer;
    private readonly Vector2 _frame;

    private ImageControl(UIImage image) => _image = image;

    private ImageControl(SpriteRenderer renderer, Vector2 frame)
    {
        _renderer = renderer;
        _frame = frame;
    }

    public static ImageControl Of(UIImage image) => new(image ?? throw new ArgumentNullException(nameof(image)));

    /// <summary>A scene sprite that is scaled so each sprite set on it covers <paramref name="frame"/> (scene units).</summary>
    public static ImageControl Of(SpriteRenderer renderer, Vector2 frame) =>
        new(renderer ?? throw new ArgumentNullException(nameof(renderer)), frame);

    /// <summary>The picture control on <paramref name="obj"/> (a UI picture or a sprite renderer), or null.</summary>
    public static ImageControl? On(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<UIImage>() is { } img) return Of(img);
        if (obj.GetComponent<SpriteRenderer>() is { } sr) return Of(sr, Vector2.Zero);
        return null;
    }

    public SceneObject Object => (SceneObject?)_image?.Object ?? _renderer!.Object;

    public ColorF Color
    {
        get => _image?.Color ?? _renderer!.Color;
        set
        {
            if (_image is not null) _image.Color = value;
            else _renderer!.Color = value;
        }
    }

    public Sprite? Sprite
    {
        get => _image is not null ? _image.Sprite : _renderer!.Sprite;
        set
        {
            if (_image is not null)
            {
                _image.Sprite = value;
                return;
            }
            _renderer!.Sprite = value;
            if (value is null || _frame == Vector2.Zero) return;
            var size = value.WorldSize;
            if (size.X <= 0 || size.Y <= 0) return;
            float k = MathF.Max(_frame.X / size.X, _frame.Y / size.Y);
            _renderer.Transform.LocalScale = new Vector3(k, k, 1);
        }
    }
}
