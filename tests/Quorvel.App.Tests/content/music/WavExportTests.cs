using Quorvel.App.Content.Music;

namespace Quorvel.App.Tests.Content.Music;

/// <summary>For listening and for measuring with sox or ffmpeg: with QUORVEL_MUSIC_WAV_DIR set,
/// the run writes t00.wav … t10.wav (16-bit stereo, 48 kHz) into that folder.</summary>
[Collection(RenderedTracksCollection.Name)]
public sealed class WavExportTests(RenderedTracks tracks)
{
    [Fact]
    public void Writes_every_track_as_a_wav_file_when_asked()
    {
        string? folder = Environment.GetEnvironmentVariable("QUORVEL_MUSIC_WAV_DIR");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        for (int t = 0; t < tracks.Count; t++)
        {
            string path = Path.Combine(folder, $"t{t:00}.wav");
            WavWriter.Write(path, tracks.Samples(t), MusicLibrary.SampleRate);
            Assert.Equal(44 + 2L * tracks.Samples(t).Length, new FileInfo(path).Length);
        }
    }
}
