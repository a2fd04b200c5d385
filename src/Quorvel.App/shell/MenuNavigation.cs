using Quorvel.App.Names;
using Quorvel.Engine.Core;

namespace Quorvel.App.Shell;

/// <summary>The ways between the home menu, the quick face and the face preview, which no other handler covers.</summary>
public sealed class MenuNavigation : Component
{
    public void goToMainScene() => Game.Scenes.LoadScene(SceneNames.MainScene);

    public void goToMenu() => Game.Scenes.LoadScene(SceneNames.Menu);

    public void goToQuickFace() => Game.Scenes.LoadScene(SceneNames.QuickFace);
}
