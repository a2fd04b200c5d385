/*
 * Selects which response Process returns from a drum's Svf filter.
 */
namespace Quorvel.App.Content.Music;

internal enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}
