/*
 * Adds a stereo reverb of the mono send to whatever the two output arrays already hold. Each
 * sample passes a pre-delay and the all-passes in series, then enters all four delay lines, whose
 * filtered outputs are both heard and fed back. Buffers, positions and filters are made per call
 * and deliberately not reset between the two passes.
 */
namespace Quorvel.App.Content.Music;

/// <summary>Small feedback-delay-network room: two diffusing all-passes into four damped delay lines
/// mixed by a Householder matrix. The loop is played through twice and only the second pass is kept,
/// so the tail of the last bar is already ringing at the first sample: the loop point is seamless.</summary>
internal static class Reverb
{
    /// <summary>
    /// Four different primes, so echoes from different lines seldom coincide.
    /// </summary>
    private static readonly int[] LineLengths = [1423, 1597, 1861, 2113];
    private static readonly int[] DiffuserLengths = [142, 379];

    public static void Process(float[] send, float[] outLeft, float[] outRight, float seconds, float dampingHz, float level)
    {
        int n = send.Length;
        float fs = MusicLibrary.SampleRate;
        var lines = new float[LineLengths.Length][];
        var pos = new int[LineLengths.Length];
        var gains = new float[LineLengths.Length];
        var damp = new OnePole[LineLengths.Length];
        for (int k = 0; k < lines.Length; k++)
        {
            lines[k] = new float[LineLengths[k]];
            // One trip through a line takes its length in samples, so longer lines lose more per
            // trip; after the given seconds the trips multiply to 10^-3, a 60 dB drop, whatever
            // the length.
            gains[k] = MathF.Pow(10f, -3f * LineLengths[k] / (seconds * fs));
            damp[k] = new OnePole(dampingHz);
        }

        var diff = new float[DiffuserLengths.Length][];
        var dpos = new int[DiffuserLengths.Length];
        for (int k = 0; k < diff.Length; k++)
        {
            diff[k] = new float[DiffuserLengths[k]];
        }

        int preDelay = (int)(0.012f * fs);
        const float diffusion = 0.6f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int src = i - preDelay;
                // The first frames read the end of the send, as the loop would. The send must be
                // at least as long as the pre-delay, or the index stays negative.
                float x = send[src < 0 ? src + n : src];
                for (int k = 0; k < diff.Length; k++)
                {
                    float[] d = diff[k];
                    float delayed = d[dpos[k]];
                    float v = x + diffusion * delayed;
                    d[dpos[k]] = v;
                    x = delayed - diffusion * v;
                    dpos[k] = dpos[k] + 1 == d.Length ? 0 : dpos[k] + 1;
                }

                float y0 = damp[0].Low(lines[0][pos[0]]) * gains[0];
                float y1 = damp[1].Low(lines[1][pos[1]]) * gains[1];
                float y2 = damp[2].Low(lines[2][pos[2]]) * gains[2];
                float y3 = damp[3].Low(lines[3][pos[3]]) * gains[3];
                // Taking half the sum from each line preserves energy: outputs 1, 0, 0, 0 feed
                // back as 0.5, -0.5, -0.5, -0.5, whose squares still add to 1.
                float half = 0.5f * (y0 + y1 + y2 + y3);
                lines[0][pos[0]] = x + y0 - half;
                lines[1][pos[1]] = x + y1 - half;
                lines[2][pos[2]] = x + y2 - half;
                lines[3][pos[3]] = x + y3 - half;
                for (int k = 0; k < 4; k++)
                {
                    pos[k] = pos[k] + 1 == lines[k].Length ? 0 : pos[k] + 1;
                }

                if (pass == 1)
                {
                    outLeft[i] += (y0 + y2) * level;
                    outRight[i] += (y1 + y3) * level;
                }
            }
        }
    }
}
