using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>The recording of a dance as its camera sees it: the video's shape to frame for, and where the poster goes.</summary>
public interface IDanceRecording
{
    /// <summary>Scaled game time the recording began, or below 0 before it did.</summary>
    double StartedAt { get; }

    bool Stopped { get; }

    /// <summary>The video's size in pixels.</summary>
    (int Width, int Height) VideoSize { get; }

    /// <summary>Offers the frame being recorded now as the poster, with how good it is and where the faces are in it.</summary>
    void OfferPoster(float score, RectF faces);
}
