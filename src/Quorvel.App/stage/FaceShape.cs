namespace Quorvel.App.Stage;

/// <summary>
/// A performing face at one moment, each from 0 (the photo as it is) to 1: how far the mouth is open, the brows
/// raised, each lid shut, the smile (corners up, the cheeks lifted, at its broadest the lips parted over the teeth)
/// and the surprise (eyes wide and the mouth drawn into an O; the brows come with it from the cues).
/// </summary>
public readonly record struct FaceShape(float Open, float Brows, float LidL, float LidR, float Smile = 0, float Surprise = 0)
{
    /// <summary>Whether the face is the photo as it is.</summary>
    public bool IsRest => Open <= 0 && Brows <= 0 && LidL <= 0 && LidR <= 0 && Smile <= 0 && Surprise <= 0;

    /// <summary>Every value clamped to 0–1 and rounded to steps too small to see, so a face that holds still uploads nothing new.</summary>
    public FaceShape Quantised() => new(Q(Open), Q(Brows), Q(LidL), Q(LidR), Q(Smile), Q(Surprise));

    private static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 200f) / 200f;
}
