using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Music;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Content.Stages;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content;

/// <summary>Everything that makes one of the ten dances: one row of <see cref="DanceCatalog"/>.</summary>
/// <param name="Number">The dance number, 1 to 10.</param>
/// <param name="Scene">The name of the dance's scene.</param>
/// <param name="Country">The dance's country in English and in Spanish.</param>
/// <param name="MakeStage">Builds the country's stage.</param>
/// <param name="Compose">Builds the choreography for a track loop of the given number of beats.</param>
/// <param name="Track">The track's index in <see cref="MusicLibrary"/>.</param>
/// <param name="RecordingStop">Seconds from the scene's start to the end of the recording.</param>
/// <param name="RecordingCheck">Seconds from the scene's start to the check that the recording worked.</param>
/// <param name="CameraMoves">The camera's moves through the dance, bar (four beats) by bar; the closing close-up comes on its own.</param>
/// <param name="Mood">The dancers' faces through the dance and at its end.</param>
public sealed record DanceInfo(
    int Number,
    string Scene,
    (string English, string Spanish) Country,
    Func<DanceStage> MakeStage,
    Func<int, Choreography> Compose,
    int Track,
    float RecordingStop,
    float RecordingCheck,
    IReadOnlyList<CameraMove> CameraMoves,
    FaceMood Mood)
{
    /// <summary>The track's facts as its score gives them.</summary>
    public TrackInfo TrackInfo => MusicLibrary.Track(Track);

    /// <summary>Tempo of the dance's track, in beats per minute.</summary>
    public double Tempo => TrackInfo.Bpm;

    /// <summary>The longest a dancer's arms stay put, in seconds: longer reads as the dance having stopped.</summary>
    public const double LongestHold = 2.5;

    /// <summary>The dance, exactly one loop of its track long, so both loop together; no pose is held past <see cref="LongestHold"/>.</summary>
    public Choreography Choreography() => Compose(TrackInfo.Beats).BreakLongHolds(LongestHold * Tempo / 60);

    public string CountryName(bool spanish) => spanish ? Country.Spanish : Country.English;

    /// <summary>The country's flag.</summary>
    public Sprite Flag => Art.Flag(Number);
}
