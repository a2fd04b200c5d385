using Quorvel.App.Content.Pictures;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Shell;

/// <summary>
/// A short fade from the backdrop colour over every newly opened scene. It starts after the load, so
/// no handler's scene change waits for it, and it takes no presses.
/// </summary>
public sealed class SceneFade : Component
{
    public const float Seconds = 0.25f;
    public const int SortOrder = 10000;

    private UIImage? _veil;
    private float _elapsed;

    internal static void FadeEveryScene(Game game, AppSettings settings) =>
        game.Scenes.SceneLoaded += name =>
        {
            if (name != SceneNames.Launch) Show(game);
        };

    /// <summary>Puts a fading veil over the current scene.</summary>
    public static SceneFade Show(Game game)
    {
        var canvas = Ui.Canvas(game, "SceneFade", SortOrder);
        var veil = Ui.Fill(canvas, "Veil", Theme.Background);
        veil.RaycastTarget = false;
        var fade = canvas.AddComponent<SceneFade>();
        fade._veil = veil;
        return fade;
    }

    public override void Update()
    {
        // Unscaled time: a paused game still shows its scene.
        _elapsed += Game.Time.UnscaledDeltaTime;
        float t = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        if (_veil is not null) _veil.Color = Theme.Background.WithAlpha(1f - t * t * (3f - 2f * t));
        if (t >= 1f) Destroy(Object);
    }
}
