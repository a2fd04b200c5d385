using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// Of the two next buttons (one dancer, two dancers) only the one for the stored count runs, so each
/// shows when its own faces are ready; until then a line says what is missing.
/// </summary>
public sealed class NextButtonSwitch : Component
{
    public SceneObject? oneDancer, twoDancers, waiting;
    /// <summary>The group's next button, shown instead of the other two while a group is chosen.</summary>
    public SceneObject? group;
    /// <summary>What the waiting line says with one dancer and with two.</summary>
    public string oneDancerText = "", twoDancersText = "";

    public void Set(SceneObject one, SceneObject two, SceneObject waitingLine, string oneText = "", string twoText = "")
    {
        oneDancer = one;
        twoDancers = two;
        waiting = waitingLine;
        oneDancerText = oneText;
        twoDancersText = twoText;
    }

    public override void Update()
    {
        bool grouped = Cast.FaceSlots.GroupSize(Game) > 0 && group is not null;
        bool one = !grouped && Game.Store.GetInt(StoredKeys.NumCharacters, 1) == 1;
        oneDancer?.SetActive(one);
        twoDancers?.SetActive(!one && !grouped);
        group?.SetActive(grouped);
        var shown = grouped ? group : one ? oneDancer : twoDancers;
        bool ready = shown is not null && shown.Children.Any(c => c.ActiveSelf);
        waiting?.SetActive(!ready);
        string line = one ? oneDancerText : twoDancersText;
        if (line.Length > 0 && waiting?.GetComponent<UIText>() is { } text) text.Text = line;
    }
}
