/*
 * Computes the sizes from the array length up front, so the 44-byte header and the samples go out
 * in one forward pass.
 */
namespace Quorvel.Shots;

/// <summary>Writes interleaved stereo floats as a 16-bit PCM WAV file, for listening and sox.</summary>
internal static class WavWriter
{
    public static void Write(string path, float[] interleaved, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(sampleRate);
        // Bytes per second at 4 per stereo frame: 192000 for 48 kHz.
        w.Write(sampleRate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in interleaved)
        {
            // Clamped before scaling, since 1.2 would give 39320, too big for a short; ±1 becomes
            // ±32767.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        }
    }
}
