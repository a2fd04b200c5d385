using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Scenes;

/// <summary>The launch scene's only script: resets the per-run keys, notes the screen and device, clears a leftover video, opens the splash.</summary>
public sealed class initScript : Component
{
    public override void Start()
    {
        var store = Game.Store;
        store.SetInt(StoredKeys.Personaje1, 1);
        store.SetInt(StoredKeys.Personaje2, 2);
        store.SetInt(StoredKeys.MaterialCaraInicializada1, 0);
        store.SetInt(StoredKeys.MaterialCaraInicializada2, 0);
        store.SetInt(StoredKeys.NumCharacters, 1);
        store.SetInt(StoredKeys.PjActivo, 1);
        // Group dances start off too, their dancers alternating boy and girl.
        store.SetInt(StoredKeys.GroupDancers, 0);
        store.SetInt(StoredKeys.Personaje3, 1);
        store.SetInt(StoredKeys.Personaje4, 2);
        store.SetInt(StoredKeys.Personaje5, 1);
        store.Save();

        store.SetInt(StoredKeys.Landscape, Game.ScreenWidth > Game.ScreenHeight ? 1 : 0);
        store.Save();

        var d = Game.Device;
        int calidad = CalidadMaxima(d);
        store.SetInt(StoredKeys.CalidadMaxima, calidad);
        store.Save();
        Log($"aaa initScript-1: video size class {calidad} (graphics {d.GraphicsMemoryMB} MB, {d.GraphicsMemorySource}; memory {d.SystemMemoryMB} MB, "
            + $"{d.ProcessorCount} × {d.ProcessorFrequencyMHz} MHz)");

        if (store.GetInt(StoredKeys.Borrar, 0) == 1)
        {
            // Cleared before the attempt, so a file that cannot be deleted is not tried again next launch.
            store.SetInt(StoredKeys.Borrar, 0);
            store.Save();
            RecordingsFolder.TryDelete(Game, store.GetString(StoredKeys.BorrarRuta, "0"));
        }

        Game.Scenes.LoadScene(SceneNames.Splash);
    }

    /// <summary>The device class: the largest short side, in pixels, of a recorded video. First match wins.</summary>
    public static int CalidadMaxima(IDeviceInfo device)
    {
        if (device.GraphicsMemoryMB < 1024) return 360;
        if ((long)device.ProcessorCount * device.ProcessorFrequencyMHz <= 12000) return 360;
        if (device.SystemMemoryMB <= 3000) return 480;
        if (device.GraphicsMemoryMB <= 1024) return 480;
        return 540;
    }
}
