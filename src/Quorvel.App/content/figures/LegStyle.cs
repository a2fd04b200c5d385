namespace Quorvel.App.Content.Figures;

public enum LegStyle
{
    /// <summary>Cloth down to the shoe.</summary>
    Trousers,
    /// <summary>Trousers widening below the knee (disco).</summary>
    BellBottoms,
    /// <summary>Cloth over the thigh; socks or skin below the knee.</summary>
    Shorts,
    /// <summary>Skin (or tights) under a skirt.</summary>
    Bare,
}
