/*
 * Lists the oscillator waveforms; None as Wave2 switches the second oscillator off.
 */
namespace Quorvel.Synth;

internal enum Wave
{
    None,
    Sine,
    Triangle,
    Saw,
    Square,
}
