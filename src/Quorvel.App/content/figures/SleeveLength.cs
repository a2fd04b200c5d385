namespace Quorvel.App.Content.Figures;

public enum SleeveLength
{
    /// <summary>Bare arms.</summary>
    None,
    /// <summary>Cloth over the top of the upper arm.</summary>
    Short,
    /// <summary>A round puffed sleeve at the shoulder.</summary>
    Puff,
    /// <summary>Cloth down to the wrist.</summary>
    Long,
    /// <summary>Long and widening to the wrist (kimono, happi coat).</summary>
    Wide,
}
