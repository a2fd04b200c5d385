namespace Quorvel.App.Content.Figures;

/// <summary>What a dancer wears on the head, over the hair and never over the face.</summary>
public enum Headwear
{
    None,
    /// <summary>Flat-brimmed Andalusian hat.</summary>
    FlatHat,
    /// <summary>A flower over one ear.</summary>
    Flower,
    /// <summary>Carnival crown of feathers.</summary>
    Feathers,
    /// <summary>Wrapped turban with a plume.</summary>
    Turban,
    /// <summary>Forehead band tied round the hair.</summary>
    Headband,
    /// <summary>Hair bun with two sticks.</summary>
    Bun,
    /// <summary>Small round cap.</summary>
    Cap,
    /// <summary>Alpine felt hat with a feather.</summary>
    AlpineHat,
    /// <summary>Braided crown with flowers.</summary>
    FlowerCrown,
    /// <summary>Cowboy hat.</summary>
    CowboyHat,
    /// <summary>Tall crest behind the hairline.</summary>
    Kokoshnik,
    /// <summary>Tall fur hat.</summary>
    FurHat,
    /// <summary>Big wrapped headscarf.</summary>
    Headwrap,
    /// <summary>Big round disco hair.</summary>
    Afro,
    /// <summary>A bow on the ponytail.</summary>
    Bow,
}
