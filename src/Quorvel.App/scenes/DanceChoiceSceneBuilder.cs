using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>"0_2_ElegirEscena": ten dance cards in a 2 × 5 grid, each with its country's flag and name, and a way back.</summary>
public sealed class DanceChoiceSceneBuilder : ISceneBuilder
{
    // Short enough that the banner this screen gets (at the foot of the window) covers no card.
    public const float CardWidth = 480, CardHeight = 276, Gap = 20;

    /// <summary>Cards in a row on a wide window.</summary>
    public const int WideColumns = 5;

    /// <summary>Cards in a row on a wide window too narrow for five of them a little larger (4:3).</summary>
    public const int NarrowWideColumns = 4;

    private static Vector2 GridSize(int columns)
    {
        int rows = (DanceCatalog.Count + columns - 1) / columns;
        return new Vector2(columns * CardWidth + (columns - 1) * Gap, rows * CardHeight + (rows - 1) * Gap);
    }

    /// <summary>Five a row when they fit a little larger than in portrait, else four.</summary>
    public static int WideColumnsFor(Vector2 canvas) =>
        canvas.X - 2 * Theme.Margin >= GridSize(WideColumns).X * 1.1f ? WideColumns : NarrowWideColumns;

    /// <summary>The grid's scale on a wide canvas: as large as its width allows, up to 1.3 with five a row and 1.2 with four.</summary>
    private static float WideScale(Vector2 canvas)
    {
        int columns = WideColumnsFor(canvas);
        float room = (canvas.X - 2 * Theme.Margin) / GridSize(columns).X;
        return Math.Min(columns == WideColumns ? 1.3f : 1.2f, room);
    }

    /// <summary>Card <paramref name="index"/>'s centre in the wide grid, a last row that is not full centred under the others.</summary>
    private static Vector2 WideCardPosition(int index, int columns)
    {
        int col = index % columns, row = index / columns;
        int inRow = Math.Min(columns, DanceCatalog.Count - row * columns);
        float indent = (columns - inRow) * (CardWidth + Gap) / 2;
        return new Vector2(indent + col * (CardWidth + Gap) + CardWidth / 2, -(row * (CardHeight + Gap) + CardHeight / 2));
    }

    public IEnumerable<string> SceneNames => [Names.SceneNames.DanceChoice];

    public void Build(Game game, string sceneName)
    {
        bool es = Texts.IsSpanish(game);
        var canvas = SceneKit.Screen(game, Backdrops.Plain);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        var selector = SceneKit.Script<SelectorImgCanvas>(game, "SelectorImgCanvas");

        var (back, _) = Ui.Header(canvas, StageTexts.ChooseADance.In(es), nav.startPressed);
        nav.Object.AddComponent<BackKey>().button = back;

        var grid = Ui.Rect(canvas, "DanceGrid", new Vector2(0.5f, 1f), new Vector2(0, -Theme.Margin - 180),
            new Vector2(2 * CardWidth + Gap, 5 * CardHeight + 4 * Gap), new Vector2(0.5f, 1f));
        // On a wide window the cards stand in two rows of five, a little larger; on a 4:3 one in rows of four, larger still.
        var wide = canvas.AddComponent<LandscapeArrangement>()
            .Add(grid, c => new LandscapeArrangement.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -90), WideScale(c),
                GridSize(WideColumnsFor(c))));
        for (int n = 1; n <= DanceCatalog.Count; n++)
        {
            int dance = n;
            int col = (n - 1) % 2, row = (n - 1) / 2;
            var pos = new Vector2(col * (CardWidth + Gap) + CardWidth / 2, -(row * (CardHeight + Gap) + CardHeight / 2));
            var card = Ui.Button(grid, "Dance" + n, "", new Vector2(0, 1), pos, new Vector2(CardWidth, CardHeight),
                () => selector.SetBaile(dance), ButtonStyle.Light);
            card.SetPivot(new Vector2(0.5f));
            wide.Add(card.Object, c => new LandscapeArrangement.Place(new Vector2(0, 1), new Vector2(0.5f), WideCardPosition(dance - 1, WideColumnsFor(c)), 1,
                new Vector2(CardWidth, CardHeight)));
            var face = card.Object.Find("Face")!;
            var flag = Ui.Image(face, "Flag", new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(252, 168), ColorF.White, DanceCatalog.For(n).Flag,
                ImageShape.RoundedRectangle);
            flag.CornerRadius = 22;
            flag.RaycastTarget = false;
            flag.SetPivot(new Vector2(0.5f, 1f));
            var number = Ui.Image(face, "Number", new Vector2(0, 1), new Vector2(52, -52), new Vector2(64), Theme.Primary, null, ImageShape.Ellipse);
            number.RaycastTarget = false;
            number.SetPivot(new Vector2(0.5f));
            Ui.Text(number.Object, "Digit", n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f), Vector2.Zero,
                new Vector2(60), Theme.SmallSize, Theme.TextLight, font: "bold");
            Ui.Text(face, "Country", DanceCatalog.For(n).CountryName(es), new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(CardWidth - 40, 66),
                Theme.BodySize, Theme.TextDark, font: "bold").SetPivot(new Vector2(0.5f));
        }
    }
}
