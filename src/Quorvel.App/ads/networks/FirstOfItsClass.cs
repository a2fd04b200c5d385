using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.Networks;

/// <summary>
/// The start rule of the controllers with a class-wide "started" flag: the first object of the class
/// to start survives scene loads; later ones stay where they are.
/// </summary>
internal static class FirstOfItsClass
{
    /// <summary>Applies the rule at start; true for the first object.</summary>
    public static bool Start(ref bool inicializado, Component c)
    {
        bool first = !inicializado;
        if (first) c.KeepAcrossLoads();
        inicializado = true;
        return first;
    }
}
