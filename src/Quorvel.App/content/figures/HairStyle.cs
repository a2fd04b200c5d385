namespace Quorvel.App.Content.Figures;

public enum HairStyle
{
    /// <summary>Short with a little quiff.</summary>
    Short,
    /// <summary>Short and spiky.</summary>
    Spiky,
    /// <summary>Long down the back, framing the face.</summary>
    Long,
    /// <summary>A high ponytail that swings.</summary>
    Ponytail,
    /// <summary>Two bunches at the sides.</summary>
    Pigtails,
    /// <summary>A long braid down the back.</summary>
    Braid,
    /// <summary>Hair gathered up in a bun.</summary>
    Bun,
    /// <summary>Short and close to the head, with no quiff: for under hats and caps.</summary>
    Cropped,
}
