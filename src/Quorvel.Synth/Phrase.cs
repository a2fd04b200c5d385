namespace Quorvel.Synth;

/// <summary>Parsed score text: notes relative to the phrase start and the phrase's length in beats.</summary>
internal sealed record Phrase(IReadOnlyList<NoteEvent> Events, double LengthBeats);
