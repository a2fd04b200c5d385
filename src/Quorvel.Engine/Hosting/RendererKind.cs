namespace Quorvel.Engine.Hosting;

/// <summary>Where a graphics renderer keeps its memory.</summary>
public enum RendererKind
{
    Unknown,
    /// <summary>Draws on the processor, in system memory.</summary>
    Software,
    /// <summary>Graphics built into the processor, sharing system memory.</summary>
    Integrated,
    /// <summary>A graphics card with memory of its own.</summary>
    Dedicated,
}
