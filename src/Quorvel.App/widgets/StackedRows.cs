using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// Keeps a card's rows one under the other with no hole where a row is switched off, and the card
/// (with its shadow) just tall enough for the rows that are on.
/// </summary>
public sealed class StackedRows : Component
{
    public List<SceneObject> rows = [];
    /// <summary>Position of the first row from the card's top, and the step between rows.</summary>
    public float top, step;
    /// <summary>The card's height without any row.</summary>
    public float baseHeight;

    public override void LateUpdate() => Layout();

    public void Layout()
    {
        int shown = 0;
        foreach (var row in rows)
        {
            if (!row.ActiveSelf || row.GetComponent<UIRect>() is not { } r) continue;
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, top - shown * step);
            shown++;
        }
        if (GetComponent<UIRect>() is not { } card) return;
        var size = new Vector2(card.SizeDelta.X, baseHeight + shown * step);
        if (card.SizeDelta == size) return;
        card.SizeDelta = size;
        if (Object.Find("Shadow")?.GetComponent<UIRect>() is { } shadow) shadow.SizeDelta = size + new Vector2(8, 8);
    }
}
