using System.Numerics;
using Quorvel.App.Ads.House;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>
/// The house-ads controller's object: a pixel canvas over the app with the interstitial panel (page
/// holder, close button), the banner panel and the rewarded panel (close button with its countdown),
/// in the child order the controller relies on. The pages themselves are drawn above it.
/// </summary>
public static class NuestraRig
{
    /// <summary>Over every screen of the app, below the pages.</summary>
    public const int SortOrder = 990;

    private static readonly ColorF Strip = ColorF.FromHex(0x120A24);

    public static void Build(SceneObject o)
    {
        var canvas = o.AddComponent<Canvas>();
        canvas.PixelUnits = true;
        canvas.SortOrder = SortOrder;
        var nuestra = o.AddComponent<ZuNuestraController>();

        var inter = Panel(o, "PanelInterstitial", nuestra);
        Ui.Group(inter, "SoportePagina");
        CloseButton(inter, "BotonCerrarInterstitial", nuestra.clickCerrarInter, withCountdown: false);

        Ui.Group(o, "PanelBanner").SetActive(false);

        var incentivado = Panel(o, "PanelIncentivado", nuestra);
        Ui.Group(incentivado, "Fondo");
        CloseButton(incentivado, "BotonCerrarIncentivado", nuestra.clickCerrarIncentivado, withCountdown: true);
    }

    /// <summary>A full-screen panel, off until a page shows: its dark strip holds the close button and it takes every click.</summary>
    private static SceneObject Panel(SceneObject parent, string name, ZuNuestraController nuestra)
    {
        var panel = Ui.Fill(parent, name, Strip).Object;
        panel.AddComponent<BackHandler>().Back = nuestra.TeclaAtras;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A round close button anchored at the top-left corner; its size and place are set by the controller.</summary>
    private static void CloseButton(SceneObject panel, string name, Action onClick, bool withCountdown)
    {
        var o = Ui.Rect(panel, name, new Vector2(0, 1), new Vector2(60, -60), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        var face = o.AddComponent<UIImage>();
        face.Shape = ImageShape.Ellipse;
        face.Color = ColorF.FromHex(0xFFFFFF, 0.18f);
        o.AddComponent<UIButton>().Clicked += onClick;
        var x = Ui.Group(o, "X");
        x.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var icon = x.AddComponent<UIImage>();
        icon.Sprite = Art.Icon(Icons.Close);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        if (!withCountdown) return;
        var contador = Ui.Group(o, "Contador");
        var badge = contador.AddComponent<UIImage>();
        badge.Shape = ImageShape.Ellipse;
        badge.Color = Theme.Primary;
        badge.RaycastTarget = false;
        var text = Ui.Group(contador, "Texto").AddComponent<UIText>();
        text.Font = "bold";
        text.Color = ColorF.White;
        text.WordWrap = false;
        contador.SetActive(false);
    }
}
