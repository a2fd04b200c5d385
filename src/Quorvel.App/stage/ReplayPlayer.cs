using Quorvel.App.Content.Ui;
using Quorvel.Engine.Core;
using Quorvel.Platform.Sharing;

namespace Quorvel.App.Stage;

/// <summary>The in-app full-screen player for the dance video.</summary>
public sealed class ReplayPlayer : Component, IVideoPlayer
{
    public string? FfmpegPath;

    public string? Playing { get; private set; }

    public void PlayFullScreen(string path)
    {
        Playing = path;
        Object.SetActive(true);
    }

    public void Close()
    {
        Playing = null;
        Object.SetActive(false);
    }

    public static ReplayPlayer Build(SceneObject canvas, string? ffmpegPath)
    {
        var screen = Ui.Group(canvas, "ReplayPlayer");
        Ui.Fill(screen, "Backdrop", ColorF.Black);
        var player = screen.AddComponent<ReplayPlayer>();
        player.FfmpegPath = ffmpegPath;
        Ui.IconButton(screen, "CloseButton", Icons.Close, new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-110, -110), 124, player.Close);
        screen.SetActive(false);
        return player;
    }
}
