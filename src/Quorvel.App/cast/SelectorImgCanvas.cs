using System.Collections;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Content;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Cast;

/// <summary>The choice controls of the face and dance choice screens; every choice goes straight to the store.</summary>
public sealed class SelectorImgCanvas : Component
{
    public void SetChico() => Write((StoredKeys.Personaje1, 1), (StoredKeys.Personaje2, 1));
    public void SetChicoChica() => Write((StoredKeys.Personaje1, 1), (StoredKeys.Personaje2, 2));
    public void SetChica() => Write((StoredKeys.Personaje1, 2), (StoredKeys.Personaje2, 2));
    public void SetNumPjs(int i) => Write((StoredKeys.NumCharacters, i));
    public void SetPjActivo(int i) => Write((StoredKeys.PjActivo, i));

    /// <summary>
    /// A group of <paramref name="n"/> dancers (3 to 5), or none with 0. "numCharacters" says two dancers meanwhile, so
    /// everything that knows only one or two dancers keeps dancers 1 and 2; the face being edited stays within the group.
    /// </summary>
    public void SetGrupo(int n)
    {
        int size = n is >= FaceSlots.MinGroup and <= FaceSlots.MaxGroup ? n : 0;
        if (size == 0)
        {
            Write((StoredKeys.GroupDancers, 0));
            return;
        }
        int active = Game.Store.GetInt(StoredKeys.PjActivo, 1);
        Write((StoredKeys.GroupDancers, size), (StoredKeys.NumCharacters, 2), (StoredKeys.PjActivo, active >= 1 && active <= size ? active : 1));
    }

    /// <summary>Dancer <paramref name="n"/> (1 to 5) becomes a boy (1) or a girl (2).</summary>
    public void SetKind(int n, int kind) => Write((FaceSlots.KindKey(n), kind == 1 ? 1 : 2));

    public void SetBaile(int n)
    {
        Write((StoredKeys.Baile, n));
        Game.Scenes.LoadScene(DanceCatalog.Scene(n));
    }

    public void ActivarBoton(SceneObject boton)
    {
        var b = boton.GetComponent<UIButton>();
        if (b is not null) b.Interactable = true;
    }

    public void Activar(SceneObject PanelAActivar) => PanelAActivar.SetActive(true);

    public void ActivarDelay(SceneObject PanelAActivar) => StartRoutine(SetLater(PanelAActivar, 1.2f, true));

    public void Desactivar(SceneObject PanelAActivar)
    {
        PubliController.cargarInter(0);
        PanelAActivar.SetActive(false);
    }

    public void DesactivarDelay(SceneObject PanelAActivar) => StartRoutine(SetLater(PanelAActivar, 2f, false));

    private static IEnumerator SetLater(SceneObject panel, float seconds, bool visible)
    {
        yield return new WaitForSeconds(seconds);
        if (panel.IsAlive) panel.SetActive(visible);
    }

    private void Write(params (string Key, int Value)[] values)
    {
        foreach (var (k, v) in values) Game.Store.SetInt(k, v);
        Game.Store.Save();
    }
}
