/*
 * Supplies the English and Spanish wording for recording a dance, replaying it, sharing it and
 * exporting it in HD. Fixed texts are fields built once; texts that carry a folder, file, size or
 * time are methods returning a new Phrase per call. Those methods fill both languages before one
 * is chosen, so the argument lands unchanged in both halves. Phrase.In or Texts.Pick then takes
 * out the string for the device language.
 */
namespace Quorvel.App.Names;

/// <summary>The words of recording, the replay, its share panel and the HD export.</summary>
public static class ReplayTexts
{
    /// <summary>
    /// The value of how goes into both halves as it is, so it has to read well in either language,
    /// as a command to type does.
    /// </summary>
    public static Phrase NotRecordingInstall(string how) =>
        new($"Not recording: install ffmpeg ({how}) to save your dances", $"No se graba: instala ffmpeg ({how}) para guardar tus bailes");
    public static readonly Phrase NotRecordingFailed =
        new("Not recording: the video couldn't be made, dance again to retry", "No se graba: no se pudo hacer el vídeo, vuelve a bailar para reintentarlo");
    /// <summary>
    /// Worded in the present, for a dance that is going unrecorded; NotRecordedDiskFull says the
    /// same in the past, in full sentences. The folder is named so the user knows which disk needs
    /// space.
    /// </summary>
    public static Phrase NotRecordingDiskFull(string folder) =>
        new($"Not recording: the disk is full ({folder}); free some space and dance again", $"No se graba: el disco está lleno ({folder}); libera espacio y vuelve a bailar");
    public static Phrase NotRecordedDiskFull(string folder) =>
        new($"The dance was not recorded: the disk with {folder} is full. Free some space and dance again.",
            $"No se ha grabado el baile: el disco de {folder} está lleno. Libera espacio y vuelve a bailar.");
    public static Phrase RecordingNeedsFfmpeg(string how) =>
        new($"Recording needs ffmpeg. Install it ({how}) and dance again.", $"Para grabar hace falta ffmpeg. Instálalo ({how}) y vuelve a bailar.");

    public static readonly Phrase SavedToVideos = new("Saved to your Videos folder", "Guardado en tu carpeta de vídeos");
    public static readonly Phrase CouldNotSave = new("The video couldn't be saved", "No se ha podido guardar el vídeo");
    public static readonly Phrase SaveInHd = new("Save in HD", "Guardar en HD");
    public static readonly Phrase Preparing = new("Preparing your video…", "Preparando tu vídeo…");
    public static readonly Phrase Ready = new("Your video is ready!", "¡Tu vídeo está listo!");
    public static readonly Phrase Watch = new("Watch", "Ver");
    public static readonly Phrase Share = new("Share", "Compartir");
    public static readonly Phrase CouldNotMake = new("We couldn't make your video", "No hemos podido crear tu vídeo");
    /// <summary>
    /// Gives no cause, unlike the texts about a full disk or ffmpeg, so it fits when no more exact
    /// reason is known.
    /// </summary>
    public static readonly Phrase NotRecordedThisTime =
        new("The dance was not recorded this time. Try the dance again.", "Esta vez no se ha grabado el baile. Vuelve a intentarlo.");

    public static readonly Phrase Loading = new("Loading…", "Cargando…");
    public static readonly Phrase CannotPlay = new("This video can't be played", "No se puede reproducir este vídeo");

    public static readonly Phrase Saving = new("Saving…", "Guardando…");
    public static readonly Phrase SaveFailed = new("It couldn't be saved: try again, or discard it", "No se pudo guardar: inténtalo otra vez o descártalo");
    public static readonly Phrase KeepThisVideo = new("Keep this video?", "¿Guardar este vídeo?");
    /// <summary>
    /// A promise to the user: if the handling of unsaved videos on leaving changes, this text has
    /// to change with it.
    /// </summary>
    public static readonly Phrase DeletedUnlessSaved = new("It is deleted when you leave unless you save it.", "Se borra al salir si no lo guardas.");
    public static readonly Phrase Discard = new("Discard", "Descartar");
    public static readonly Phrase SavedToVideosTitle = new("Saved to Videos", "Guardado en Vídeos");
    public static readonly Phrase OpenFolder = new("Open folder", "Abrir carpeta");
    public static readonly Phrase StopTheDance = new("Stop the dance?", "¿Parar el baile?");
    /// <summary>
    /// Explains the cost of answering StopTheDance with Stop: the unfinished video is lost, not cut
    /// short and kept.
    /// </summary>
    public static readonly Phrase VideoNotFinished =
        new("The video being recorded is thrown away.", "El vídeo que se está grabando se pierde.");
    public static readonly Phrase Stop = new("Stop", "Parar");
    public static readonly Phrase KeepDancing = new("Keep dancing", "Seguir bailando");

    public static readonly Phrase OpeningFolder = new("Opening the folder…", "Abriendo la carpeta…");
    public static readonly Phrase OpenedFolder = new("Opened the video's folder", "Carpeta del vídeo abierta");
    /// <summary>
    /// Names the folder so the user can still reach the video by hand when opening it failed;
    /// NoAppOpened does the same for a failed app.
    /// </summary>
    public static Phrase FolderDidNotOpen(string folder) =>
        new($"The folder didn't open: the video is in {folder}", $"La carpeta no se abrió: el vídeo está en {folder}");
    public static readonly Phrase CopiedFile = new("Copied: paste the video into any app", "Copiado: pega el vídeo en cualquier app");
    /// <summary>
    /// Kept apart from CopiedFile because pasting here gives the address as text, not the video
    /// itself.
    /// </summary>
    public static readonly Phrase CopiedAddress = new("Copied the video's address", "Copiada la dirección del vídeo");
    public static readonly Phrase CouldNotCopy = new("The video couldn't be copied", "No se ha podido copiar el vídeo");
    public static readonly Phrase OpeningVideo = new("Opening the video…", "Abriendo el vídeo…");
    /// <summary>
    /// Asks the user to choose an app, whereas OpenedInDefault reports that the default one was
    /// used; the caller must know which of the two happened.
    /// </summary>
    public static readonly Phrase ChooseApp = new("Choose the app to open the video with", "Elige la app con la que abrir el vídeo");
    public static readonly Phrase OpenedInDefault = new("Opened in your default video app", "Abierto en tu app de vídeo predeterminada");
    public static Phrase NoAppOpened(string folder) =>
        new($"No app opened the video: find it in {folder}", $"Ninguna app abrió el vídeo: está en {folder}");
    public static readonly Phrase Gone = new("The video is no longer there: dance again to make a new one", "El vídeo ya no está: vuelve a bailar para hacer otro");
    public static readonly Phrase ShareYourVideo = new("Share your video", "Comparte tu vídeo");
    public static readonly Phrase ShowInFolder = new("Show in folder", "Mostrar en la carpeta");
    public static readonly Phrase CopyToClipboard = new("Copy to clipboard", "Copiar al portapapeles");
    public static readonly Phrase OpenWith = new("Open with…", "Abrir con…");

    public static Phrase SavedInHd(string file) =>
        new($"Saved in HD to your Videos folder: {file}", $"Guardado en HD en tu carpeta de vídeos: {file}");
    /// <summary>Followed by the reason.</summary>
    public static readonly Phrase HdFailedPrefix = new("The HD video couldn't be made: ", "No se pudo hacer el vídeo en HD: ");
    public static readonly Phrase GettingReady = new("Getting the dancers ready…", "Preparando a los bailarines…");
    /// <summary>
    /// HdExport's Progress already reads 1 once the last frame is committed, while the recorder
    /// still has to close the file and the gallery to store it, so that stretch needs words instead
    /// of a percentage.
    /// </summary>
    public static readonly Phrase Finishing = new("Finishing the video…", "Terminando el vídeo…");
    /// <summary>
    /// Takes progress as a share from 0 to 1, as HdExport.Progress gives it, because P0 multiplies
    /// by 100 and rounds to a whole number. With 225 of 900 frames made, 0.25 shows as 25 percent;
    /// with 897 made, 0.9967 already shows as 100. The percent format follows the thread's current
    /// culture, not the language picked later, so both halves write it alike. The time text also
    /// goes into both unchanged.
    /// </summary>
    public static Phrase TimeLeft(double progress, string time) =>
        new($"{progress:P0} · about {time} left", $"{progress:P0} · quedan unos {time}");
    public static readonly Phrase SavingInHd = new("Saving in HD", "Guardando en HD");
    /// <summary>The HD file's size, wide or tall as the dance was filmed.</summary>
    public static Phrase HdSize(int width, int height) =>
        new($"{width} × {height}, the same dance and music", $"{width} × {height}, el mismo baile y la misma música");
}
