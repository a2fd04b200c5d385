using Quorvel.Synth;

namespace Quorvel.App.Content.Music;

/// <summary>Facts about one music track. Beat 1 of bar 1 falls on the first sample, so a
/// choreography can lock to <c>beat = seconds * Bpm / 60</c>.</summary>
/// <param name="Index">0 = splash, 1 to 10 = the dances.</param>
/// <param name="Name">Country or "Splash".</param>
/// <param name="Style">Short description of the style.</param>
/// <param name="Bpm">Fixed tempo in beats per minute.</param>
/// <param name="BeatsPerBar">Beats in a bar.</param>
/// <param name="Bars">Bars before the track loops.</param>
public sealed record TrackInfo(int Index, string Name, string Style, double Bpm, int BeatsPerBar, int Bars)
{
    public int Beats => Bars * BeatsPerBar;

    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>Samples per channel in one loop.</summary>
    public int FrameCount => SynthFormat.FramesFor(Beats, Bpm);

    public double DurationSeconds => FrameCount / (double)MusicLibrary.SampleRate;
}
