using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>"Menu", the home opened from the photo screen: back to the splash, to the faces, to the quick face, or to the face preview.</summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    public IEnumerable<string> SceneNames => [Names.SceneNames.Menu];

    public void Build(Game game, string sceneName)
    {
        bool es = Texts.IsSpanish(game);
        var canvas = SceneKit.Screen(game, Backdrops.Stage);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        var menu = SceneKit.Script<MenuNavigation>(game, "MenuNavigation");

        var logo = Ui.Image(canvas, "Logo", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(680, 381), ColorF.White, Art.Logo(es));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logo.SetPivot(new Vector2(0.5f, 1f));

        var card = Ui.Card(canvas, "MenuCard", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(900, 960));
        Ui.Icon(card, "Badge", Icons.Home, new Vector2(0.5f, 1f), new Vector2(0, -65), 100, Theme.Primary);
        Ui.Text(card, "Title", MenuTexts.Menu.In(es), new Vector2(0.5f, 1f), new Vector2(0, -165), new Vector2(700, 100),
            Theme.HeadingSize + 8, Theme.TextDark, font: "bold");
        var buttons = new (string name, string label, string icon, Action click, ButtonStyle style)[]
        {
            ("HomeButton", MenuTexts.Home.In(es), Icons.Home, nav.goToSplash, ButtonStyle.Primary),
            ("FacesButton", MenuTexts.AddFaces.In(es), Icons.Face, nav.startPressed, ButtonStyle.Secondary),
            ("QuickFaceButton", FaceTexts.QuickFace.In(es), Icons.Person, menu.goToQuickFace, ButtonStyle.Accent),
            ("PreviewButton", MenuTexts.SeeMyFaces.In(es), Icons.Person, menu.goToMainScene, ButtonStyle.Soft),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var button = Ui.Button(card, b.name, b.label, new Vector2(0.5f, 1f), new Vector2(0, -350 - i * 155), new Vector2(760, 136), b.click, b.style, b.icon);
            button.SetPivot(new Vector2(0.5f));
            // The quick face is the square-frame face screen: its icon is the frame's portrait.
            if (b.name == "QuickFaceButton" && button.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } icon) icon.Sprite = FaceArt.Icon(FaceArt.Portrait);
            // Escape goes home to the splash: going back to the photo screen, whose own back opens this menu, would loop.
            if (b.name == "HomeButton") menu.Object.AddComponent<BackKey>().button = button;
        }
        var coins = CoinsPanel.Build(canvas, es);
        // On a wide window the menu and the coins stand side by side, larger.
        canvas.AddComponent<LandscapeArrangement>()
            .Add(logo.Object, new Vector2(0.3f, 1f), new Vector2(0, -60 - 381 * 1.3f / 2), 1.3f)
            .Add(card, new Vector2(0.3f, 0f), new Vector2(0, 60 + 960 * 1.3f / 2), 1.3f)
            .Add(coins.Object.Parent!, new Vector2(0.72f, 0.5f), Vector2.Zero, 1.3f);
    }
}
