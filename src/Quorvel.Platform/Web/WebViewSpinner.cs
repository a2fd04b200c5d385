using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.Platform.Web;

/// <summary>The turning ring of dots shown while a view waits for its first picture (the browser may be starting).</summary>
internal static class WebViewSpinner
{
    private const int Dots = 10;
    private const float TurnsPerSecond = 0.8f;

    public static SceneObject Build(Game game, SceneObject parent)
    {
        var ring = game.CreateObject("spinner", parent);
        ring.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        for (int i = 0; i < Dots; i++)
        {
            float a = MathF.Tau * i / Dots;
            var dot = game.CreateObject("dot", ring);
            dot.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26f, new Vector2(9, 9));
            var image = dot.AddComponent<UIImage>();
            image.Shape = ImageShape.Ellipse;
            image.RaycastTarget = false;
            // The dots fade round the ring, so the turn reads as motion.
            image.Color = ColorF.FromHex(0x5B6270, 0.15f + 0.85f * i / (Dots - 1));
        }
        return ring;
    }

    public static void Turn(SceneObject ring, float seconds)
    {
        var t = ring.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * TurnsPerSecond * seconds);
    }
}
