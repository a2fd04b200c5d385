namespace Quorvel.App.Content.Figures;

/// <summary>Something each hand holds.</summary>
public enum HandProp
{
    None,
    /// <summary>An open folding fan.</summary>
    Fan,
    /// <summary>Shakers.</summary>
    Maracas,
}
