using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Face;

/// <summary>Small conversions the face scripts share.</summary>
internal static class FaceMath
{
    /// <summary>Degrees per radian as the face scripts write it.</summary>
    public const float Rad2Deg = 57.29578f;

    /// <summary>The scene point of a screen point (pixels, bottom-left origin) at a depth in front of the main camera.</summary>
    public static Vector3 ScenePoint(Game game, float x, float y, float depth = 0f)
    {
        var cam = game.MainCamera;
        return cam is null ? new Vector3(x, y, depth) : cam.ScreenToWorldPoint(new Vector3(x, y, depth));
    }
}
