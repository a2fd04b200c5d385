using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Content.Stages;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.App.Widgets;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Scenes;

/// <summary>
/// The ten dance scenes: the country's stage, all six dancer figures (the set-up keeps the ones the
/// stored choice asks for), the dance clock, the camera that follows the dancers, and the scene's controls.
/// </summary>
public sealed class DanceSceneBuilder : ISceneBuilder
{
    /// <summary>Where character 1's figures stand; character 2's stand mirrored, the lone dancer in the middle.</summary>
    public const float SideX = 0.36f;

    public IEnumerable<string> SceneNames => DanceCatalog.Scenes;

    public void Build(Game game, string sceneName)
    {
        // The scene's one answer to "which dance": its stage, tempo, choreography, camera and chrome read this row.
        var dance = DanceCatalog.For(DanceCatalog.NumberOf(sceneName));
        var stage = dance.MakeStage();

        // The video takes the window's shape as the dance starts, not as it was at launch: a window turned
        // since then records the way it is seen.
        game.Store.SetInt(StoredKeys.Landscape, game.ScreenWidth > game.ScreenHeight ? 1 : 0);

        // The holders and the player wake before the set-up, which reads them.
        FaceHolders.Ensure(game);
        MusicRig.BuildPlayer(game);

        var root = game.CreateObject("Stage");
        var kit = new StageKit(game, root) { Bpm = dance.Tempo };
        stage.Build(kit);

        var clock = game.CreateObject("DanceClock").AddComponent<DanceClock>();
        clock.Bpm = kit.Bpm;
        clock.Music = () => MusicManager.Instance?.actual;
        var choreography = dance.Choreography();

        var tones = FaceSkinTone.Of(game);
        var dancers = game.CreateObject("Dancers");
        // The video stops at the recording's time: the dancers end it on a held pose.
        double videoEnd = DanceCatalog.RecordingTimes(game.Store.GetInt(StoredKeys.Baile, 1)).Stop;
        SceneObject Figure(string role, FigureKind kind, int character, float x)
        {
            var rig = DanceRig.BuildDancer(game, stage, role, kind, character, x, tones.For(character), FaceHolders.CreateFaceMaterial(), choreography, clock, dancers, dance);
            rig.Object.GetComponent<DanceAnimator>()!.FinalPoseAt = videoEnd;
            return rig.Object;
        }

        var chico1 = Figure("chico1", FigureKind.Boy, 1, -SideX);
        var chica1 = Figure("chica1", FigureKind.Girl, 1, -SideX);
        var chico2 = Figure("chico2", FigureKind.Boy, 2, SideX);
        var chica2 = Figure("chica2", FigureKind.Girl, 2, SideX);
        var chicoCentral = Figure("chicoCentral", FigureKind.Boy, 1, 0);
        var chicaCentral = Figure("chicaCentral", FigureKind.Girl, 1, 0);

        // A group: dancers 1 and 2 are the side figures the set-up keeps, dancers 3 on are built of their chosen kinds.
        int group = FaceSlots.GroupSize(game);
        if (group > 0)
        {
            double ending = DanceRig.EndingBeat(dance.RecordingStop, clock.Bpm);
            void Join(SceneObject figure, int n) => GroupSpot.Join(figure.GetComponent<FigureRig>()!, dance.Number, group, n, clock, ending);
            Join(chico1, 1); Join(chica1, 1); Join(chico2, 2); Join(chica2, 2);
            for (int n = 3; n <= group; n++)
            {
                var kind = FaceSlots.Kind(game, n) == 1 ? FigureKind.Boy : FigureKind.Girl;
                Join(Figure("dancer" + n, kind, n, 0), n);
            }
        }

        var camera = DanceRig.BuildCamera(game, stage, dance, clock, group == 0 && game.Store.GetInt(StoredKeys.NumCharacters, 1) == 1, group: group);

        var setup = game.CreateObject("GestorBailarines").AddComponent<GestorBailarines>();
        setup.chico1 = chico1;
        setup.chica1 = chica1;
        setup.chico2 = chico2;
        setup.chica2 = chica2;
        setup.chicoCentral = chicoCentral;
        setup.chicaCentral = chicaCentral;

        var canvas = Ui.Canvas(game);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        var chrome = DanceSceneChrome.Build(canvas, nav, dance);
        var recording = ReplayCamUi.Attach(game, canvas, chrome.RateUs!.Object);
        camera.Object.GetComponent<DanceCamera>()!.Recording = recording;
    }
}
