using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Small feedback-delay-network room: two diffusing all-passes into four damped delay lines
/// mixed by a Householder matrix. Before the loop is processed, the end of the loop is played through
/// it once, so the tail of the last bar is already ringing at the first sample: the seam is seamless.</summary>
internal static class Reverb
{
    /// <summary>Adds the room's answer to the first <paramref name="n"/> frames of the send to the outputs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Process(float[] send, float[] outLeft, float[] outRight, int n, float seconds, float dampingHz, float level)
    {
        float fs = SynthFormat.SampleRate;
        float[] l0 = new float[1423], l1 = new float[1597], l2 = new float[1861], l3 = new float[2113];
        float[] a0 = new float[142], a1 = new float[379];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0, q0 = 0, q1 = 0;
        float g0 = Gain(l0.Length), g1 = Gain(l1.Length), g2 = Gain(l2.Length), g3 = Gain(l3.Length);
        float d = OnePole.Coefficient(dampingHz);
        float s0 = 0f, s1 = 0f, s2 = 0f, s3 = 0f;
        int preDelay = (int)(0.012f * fs);
        const float diffusion = 0.6f;

        // Three decay times (-180 dB) of warm-up leave nothing audible, or measurable in floats.
        int warmUp = (int)Math.Min(n, 3.0 * seconds * fs + preDelay);
        for (int j = -warmUp; j < n; j++)
        {
            int i = j < 0 ? j + n : j;
            int src = i - preDelay;
            float x = send[src < 0 ? src + n : src];

            float delayed = a0[q0];
            float v = x + diffusion * delayed;
            a0[q0] = v;
            x = delayed - diffusion * v;
            q0 = q0 + 1 == a0.Length ? 0 : q0 + 1;
            delayed = a1[q1];
            v = x + diffusion * delayed;
            a1[q1] = v;
            x = delayed - diffusion * v;
            q1 = q1 + 1 == a1.Length ? 0 : q1 + 1;

            s0 += d * (l0[p0] - s0);
            s1 += d * (l1[p1] - s1);
            s2 += d * (l2[p2] - s2);
            s3 += d * (l3[p3] - s3);
            float y0 = s0 * g0, y1 = s1 * g1, y2 = s2 * g2, y3 = s3 * g3;
            float half = 0.5f * (y0 + y1 + y2 + y3);
            l0[p0] = x + y0 - half;
            l1[p1] = x + y1 - half;
            l2[p2] = x + y2 - half;
            l3[p3] = x + y3 - half;
            p0 = p0 + 1 == l0.Length ? 0 : p0 + 1;
            p1 = p1 + 1 == l1.Length ? 0 : p1 + 1;
            p2 = p2 + 1 == l2.Length ? 0 : p2 + 1;
            p3 = p3 + 1 == l3.Length ? 0 : p3 + 1;
            if (j >= 0)
            {
                outLeft[i] += (y0 + y2) * level;
                outRight[i] += (y1 + y3) * level;
            }
        }

        float Gain(int length) => MathF.Pow(10f, -3f * length / (seconds * fs));
    }
}
