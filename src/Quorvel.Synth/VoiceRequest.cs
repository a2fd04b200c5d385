namespace Quorvel.Synth;

/// <param name="Midi">Pitch as a MIDI note number (fractions allowed).</param>
/// <param name="Velocity">0 to 1.</param>
/// <param name="GateSamples">How long the key is held; the release tail follows.</param>
/// <param name="Pan">-1 (left) to 1 (right).</param>
/// <param name="Seed">Seed for the voice's noise and phases.</param>
/// <param name="GlideSemis">The note starts this many semitones away and slides onto its pitch.</param>
/// <param name="UpStroke">Strummed upwards (plucked instruments sound a little thinner).</param>
internal readonly record struct VoiceRequest(
    float Midi,
    float Velocity,
    int GateSamples,
    float Pan,
    uint Seed,
    float GlideSemis = 0f,
    bool UpStroke = false);
