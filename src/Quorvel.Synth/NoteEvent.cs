namespace Quorvel.Synth;

/// <summary>One note of a part, placed in beats from the start of the track.</summary>
/// <param name="GateScale">Share of the length the key is held, on top of the part's gate
/// (staccato shortens it, legato stretches it to the full length).</param>
/// <param name="GlideSemis">Start this many semitones off and slide onto the pitch.</param>
internal readonly record struct NoteEvent(
    double Beat,
    double Length,
    float Midi,
    float Velocity,
    float GateScale = 1f,
    float GlideSemis = 0f,
    bool UpStroke = false);
