/*
 * Names the oscillator shapes that SynthInstrument's Wave1 and Wave2 select from.
 */
namespace Quorvel.App.Content.Music;

internal enum Wave
{
    /// <summary>
    /// Stands first, so it is the value of default(Wave).
    /// </summary>
    None,
    Sine,
    Triangle,
    Saw,
    Square,
}
