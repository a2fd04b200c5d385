namespace Quorvel.App.Content.Music;

/// <summary>Tempo-synced ping-pong echo; run round the loop twice like the reverb so repeats that
/// belong to the last bar are heard at the start.</summary>
internal static class Echo
{
    public static void Process(float[] send, float[] outLeft, float[] outRight, int delayFrames, float feedback)
    {
        int n = send.Length;
        delayFrames = Math.Clamp(delayFrames, 1, n);
        var left = new float[delayFrames];
        var right = new float[delayFrames];
        var tone = new OnePole(3500f);
        int p = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float l = left[p];
                float r = right[p];
                left[p] = send[i] + tone.Low(r) * feedback;
                right[p] = l;
                p = p + 1 == delayFrames ? 0 : p + 1;
                if (pass == 1)
                {
                    outLeft[i] += l;
                    outRight[i] += r;
                }
            }
        }
    }
}
