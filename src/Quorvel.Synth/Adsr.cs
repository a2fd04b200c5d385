namespace Quorvel.Synth;

/// <summary>Envelope times in seconds and a sustain level from 0 to 1.</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Sound left after the gate closes: five release time constants is below -43 dB, where the final fade takes over.</summary>
    public float TailSeconds => Release * 5f;
}
