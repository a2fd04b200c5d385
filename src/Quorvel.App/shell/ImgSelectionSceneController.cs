using System.Collections;
using Quorvel.App.Face;
using Quorvel.App.Scenes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.App.Shell;

/// <summary>The photo screen's "Loading" animation and its way back to the menu (or, while framing, to the choice of dancers).</summary>
public sealed class ImgSelectionSceneController : Component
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

    public override void Update()
    {
        if (!Game.Input.GetKeyDown(Key.Escape) || PickerOpen()) return;
        // While a photo is framed, Escape is the framing panel's own back, to the choice of dancers.
        foreach (var face in Game.AllActive<FaceScreen>())
            if (face.Back()) return;
        Game.Scenes.LoadScene(SceneNames.Menu);
    }

    /// <summary>
    /// An in-window camera or gallery picker takes Escape as its cancel; leaving the screen on the same
    /// press would throw the user out of the photo screen.
    /// </summary>
    private bool PickerOpen() => Game.AllActive<CameraPreviewView>().Any() || Game.AllActive<GalleryBrowserView>().Any();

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
