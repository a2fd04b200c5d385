namespace Quorvel.Platform.Sharing;

/// <summary>Plays a video full screen, with its own controls. Reports nothing back.</summary>
public interface IVideoPlayer
{
    void PlayFullScreen(string path);
}
