using Quorvel.App.Cast;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>What the frame picture scripts share: which kind to read and which sprite to show, every frame.</summary>
public abstract class FramePicture : Component
{
    public Sprite? marcoChico, marcoChica;

    /// <summary>The stored key of the character whose kind decides the picture.</summary>
    protected abstract string KindKey { get; }

    /// <summary>The Spanish-lettering sprites, when the script has them.</summary>
    protected virtual (Sprite? Boy, Sprite? Girl)? Spanish => null;

    public override void Update()
    {
        var img = Object.GetComponent<UIImage>();
        if (img is null) return;
        bool boy = Game.Store.GetInt(KindKey, 1) == 1;
        (Sprite? Boy, Sprite? Girl) sp = Spanish is { } es && Game.Device.SystemLanguage == "Spanish" ? es : (marcoChico, marcoChica);
        img.Sprite = boy ? sp.Boy : sp.Girl;
    }

    /// <summary>"personaje1" when character 1 is being edited, else "personaje2" (a group's dancer 3 to 5: its own key).</summary>
    protected string ActiveKindKey => FaceSlots.KindKey(FaceSlots.ActiveFace(Game));
}
