using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Tempo-synced ping-pong echo. Like the reverb it is warmed up on the end of the loop, so
/// repeats that belong to the last bar are heard at the start.</summary>
internal static class Echo
{
    /// <summary>Adds the repeats of the first <paramref name="n"/> frames of the send to the outputs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Process(float[] send, float[] outLeft, float[] outRight, int n, int delayFrames, float feedback)
    {
        delayFrames = Math.Clamp(delayFrames, 1, n);
        var left = new float[delayFrames];
        var right = new float[delayFrames];
        var tone = new OnePole(3500f);
        int p = 0;
        // Enough round trips (two delays each) for the repeats to fall below -180 dB.
        double perTrip = -20 * Math.Log10(Math.Clamp(feedback, 1e-3f, 0.9f));
        int warmUp = (int)Math.Min(n, Math.Ceiling(180 / perTrip + 1) * 2 * delayFrames);
        for (int j = -warmUp; j < n; j++)
        {
            int i = j < 0 ? j + n : j;
            float l = left[p];
            float r = right[p];
            left[p] = send[i] + tone.Low(r) * feedback;
            right[p] = l;
            p = p + 1 == delayFrames ? 0 : p + 1;
            if (j >= 0)
            {
                outLeft[i] += l;
                outRight[i] += r;
            }
        }
    }
}
