/*
 * Passed to Svf.Process with each sample; FmInstrument's knock uses BandPass.
 */
namespace Quorvel.Synth;

internal enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}
