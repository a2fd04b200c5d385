/*
 * Shows both characters' faces and offers the ways back and on. Build pairs each character's
 * texture with the stored dancer kind, then draws one card per pair: the photo when there is one,
 * an avatar of that kind when there is not. Captured reads the stored flag that decides whether a
 * holder's texture is looked at. The header returns to the menu, and the bottom button calls
 * sceneManager.startPressed.
 */
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>"MainScene": a preview of the captured face textures, and the way back to the menu.</summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    public IEnumerable<string> SceneNames => [Names.SceneNames.MainScene];

    public void Build(Game game, string sceneName)
    {
        bool es = Texts.IsSpanish(game);
        var canvas = SceneKit.Screen(game, Backdrops.Plain);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        var menu = SceneKit.Script<MenuNavigation>(game, "MenuNavigation");
        var (back, _) = Ui.Header(canvas, MenuTexts.YourFaces.In(es), menu.goToMenu);
        menu.Object.AddComponent<BackKey>().button = back;

        // A holder always carries some texture; only a captured face counts as a photo.
        var faces = new (Texture? tex, int kind)[]
        {
            (Captured(game, 1) ? MaterialMaster.instance?.getMaterial()?.MainTexture : null, game.Store.GetInt(StoredKeys.Personaje1, 1)),
            (Captured(game, 2) ? MaterialMaster2.instance?.getMaterial()?.MainTexture : null, game.Store.GetInt(StoredKeys.Personaje2, 1)),
        };
        for (int i = 0; i < faces.Length; i++)
        {
            var (tex, kind) = faces[i];
            // Cards are 640 tall and set 700 apart, so the second is placed at -950 and 60 stays
            // free between them.
            var frame = Ui.Card(canvas, "FacePreview" + (i + 1), new Vector2(0.5f, 1f), new Vector2(0, -250 - i * 700), new Vector2(560, 640));
            var ring = Ui.Image(frame, "Ring", new Vector2(0.5f), new Vector2(0, 40), new Vector2(430), i == 0 ? Theme.Secondary : Theme.Primary,
                null, ImageShape.Ellipse);
            ring.RaycastTarget = false;
            // The same type test picks picture and caption, so a null texture, or one of another
            // type, gets both the avatar and the words for a face without a photo.
            var picture = Ui.Image(frame, "Face", new Vector2(0.5f), new Vector2(0, 40), new Vector2(400), ColorF.White,
                tex is Texture2D t ? Sprite.Create(t, new Vector2(0.5f)) : Art.Avatar(kind), ImageShape.Ellipse);
            picture.RaycastTarget = false;
            string caption = tex is Texture2D
                ? MenuTexts.FaceNumber(i + 1).In(es)
                : MenuTexts.FaceWithoutPhoto(i + 1).In(es);
            Ui.Text(frame, "Caption", caption, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(520, 70), Theme.BodySize, Theme.TextDark, font: "bold");
        }
        var again = Ui.Button(canvas, "FacesButton", MenuTexts.AddFaces.In(es), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(700, 150),
            nav.startPressed, ButtonStyle.Primary, Icons.Face);
        again.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
    }

    /// <summary>
    /// A flag that was never stored reads as 0, which counts as not captured. Any number other than
    /// 1 is taken as character 2.
    /// </summary>
    private static bool Captured(Game game, int character) =>
        game.Store.GetInt(character == 1 ? StoredKeys.MaterialCaraInicializada1 : StoredKeys.MaterialCaraInicializada2, 0) == 1;
}
