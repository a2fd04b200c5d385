using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.Networks;

/// <summary>
/// The children of a network controller's object that stand in for its interstitial and banner where
/// no SDK runs; the controllers' editor test operations switch them on and off.
/// </summary>
internal static class EditorPlaceholders
{
    public const string Banner = "PlaceholderBanner";
    public const string Interstitial = "PlaceholderInterstitial";

    /// <summary>Adds the two children, switched off, in the order the controller expects them.</summary>
    public static void Add(SceneObject controller, params string[] namesInOrder)
    {
        foreach (var name in namesInOrder) controller.Game.CreateObject(name, controller).SetActive(false);
    }

    /// <summary>Switches child <paramref name="index"/> on or off; an object without it is left alone.</summary>
    public static void Set(SceneObject controller, int index, bool active)
    {
        if (index < controller.Children.Count) controller.Children[index].SetActive(active);
    }
}
