using System.Collections;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Shell;

/// <summary>The photo screen's "Loading" animation and its way back to the menu (or, while framing, to the choice of dancers).</summary>
public sealed class ImgSelectionSceneController : Component, IBackTarget
{
    public UIText? LoadingText;
    /// <summary>Animation step, 0 to 3.</summary>
    public int pointActual;

    public override void Start()
    {
        // Not saved: the flag only lives for this screen.
        Game.Store.SetInt(StoredKeys.StopLoading, 0);
        StartRoutine(Loading());
    }

    // The screen's own back: under whatever is open, a popup kept from the last screen included.
    public override void OnEnable() => Game.BackStack.PushUnder(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    /// <summary>Escape with nothing open over the screen goes back to the menu.</summary>
    public void OnBack() => homePulsado();

    public void homePulsado() => Game.Scenes.LoadScene(SceneNames.Menu);

    /// <summary>One step of the animation; each run starts the next until "stopLoading" is set.</summary>
    public IEnumerator Loading()
    {
        if (Game.Store.GetInt(StoredKeys.StopLoading, 0) != 0) yield break;
        yield return new WaitForSeconds(0.25f);
        switch (pointActual)
        {
            case 0: SetText("Loading."); pointActual = 1; break;
            case 1: SetText("Loading.."); pointActual = 2; break;
            case 2: SetText("Loading..."); pointActual = 3; break;
            case 3: SetText("Loading"); pointActual = 0; break;
        }
        StartRoutine(Loading());
    }

    private void SetText(string s)
    {
        if (LoadingText is not null) LoadingText.Text = s;
    }
}
