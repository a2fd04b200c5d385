using System.Numerics;
using Quorvel.App.Ads.Networks;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>
/// The coin counter under the menu card: a gold coin, the count, and a reward button that comes on
/// while a rewarded video is ready. No banner is ever shown on the menu, so nothing covers it.
/// </summary>
public static class CoinsPanel
{
    public const float PanelWidth = 1000;

    public static CoinsController Build(SceneObject canvas, bool es)
    {
        var panel = Ui.Rect(canvas, "CoinsPanel", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(PanelWidth, 280));
        var glass = Ui.Fill(panel, "Glass", Theme.Glass);
        glass.Shape = ImageShape.RoundedRectangle;
        glass.CornerRadius = Theme.CardCorner;
        glass.OutlineColor = Theme.GlassEdge;
        glass.OutlineWidth = 2;
        glass.RaycastTarget = false;

        var coin = Ui.Image(panel, "Coin", new Vector2(0f, 1f), new Vector2(110, -80), new Vector2(84), Theme.Accent, null, ImageShape.Ellipse);
        coin.SetPivot(new Vector2(0.5f));
        coin.OutlineColor = Theme.AccentDark;
        coin.OutlineWidth = 6;
        coin.RaycastTarget = false;
        Ui.Icon(coin.Object, "Star", Icons.StarFilled, new Vector2(0.5f), Vector2.Zero, 46, Theme.AccentDark);
        var count = Ui.Text(panel, "CoinsLabel", "Coins: 0", new Vector2(0f, 1f), new Vector2(180, -35), new Vector2(PanelWidth - 220, 90),
            Theme.HeadingSize, Theme.TextLight, TextAlignment.MiddleLeft, font: "bold");
        var coins = count.Object.AddComponent<CoinsController>();

        // Under the reward button, seen while no video is ready.
        Ui.Text(panel, "RewardHint", MenuTexts.RewardOnItsWay.In(es),
            new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(PanelWidth - 80, 120), Theme.SmallSize, Theme.TextSoft)
            .SetPivot(new Vector2(0.5f));
        var preload = count.Object.AddComponent<PrecargarIncentivado>();
        // The label grows with every network that reports a video ready: it gets the panel's whole width on one
        // line (no icon beside it) and shrinks to fit there.
        var reward = Ui.Button(panel, "RewardButton", "Mostrar Incentivado Admob (+1 Coin)", new Vector2(0.5f, 0f), new Vector2(0, 85),
            new Vector2(PanelWidth - 40, 120), preload.verIncentivado, ButtonStyle.Accent, fontSize: Theme.SmallSize);
        reward.SetPivot(new Vector2(0.5f));
        reward.Object.SetActive(false);
        coins.botonRecompensa = reward.Object;
        return coins;
    }
}
