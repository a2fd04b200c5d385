using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// A picker's own view in the window: a canvas over every screen, a scrim that takes every press so nothing
/// under it reacts, and a card. It is the top of the back stack while shown, and leaving the scene with it open
/// ends the pick without an answer.
/// </summary>
public abstract class PickerView : Component, IBackTarget
{
    public const int SortOrder = 200;

    /// <summary>Ends the pick without an answer, unless it has one already.</summary>
    protected abstract void CancelPick();

    public abstract void OnBack();

    public override void OnEnable() => Game.BackStack.Push(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public override void OnDestroy() => CancelPick();

    protected void Close()
    {
        if (Object.IsAlive) Game.Destroy(Object);
    }

    /// <summary>The view on its own canvas named <paramref name="canvasName"/>, over the scrim, with its card.</summary>
    protected static (TView View, SceneObject Card) Build<TView>(Game game, string canvasName, Vector2 cardSize) where TView : PickerView, new()
    {
        var canvas = Ui.Canvas(game, canvasName, SortOrder);
        var view = canvas.AddComponent<TView>();
        Ui.Fill(canvas, "Scrim", Theme.Scrim);
        var card = Ui.Card(canvas, "Card", new Vector2(0.5f), Vector2.Zero, cardSize, Theme.Background);
        return (view, card);
    }
}
