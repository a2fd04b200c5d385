/*
 * Holds fixed English and Spanish wording for choosing dancers, adding and framing their photos,
 * browsing pictures and using the camera. The pairs are built once, when the class is first used,
 * and carry no language choice of their own. A string comes out through Phrase.In or Texts.Pick,
 * which reads the device language at the moment of the call, so text already on screen changes
 * only if it is picked again.
 */
namespace Quorvel.App.Names;

/// <summary>The face screens' words: the dancers' cards, the framing, the quick face, the gallery and the camera.</summary>
public static class FaceTexts
{
    /// <summary>
    /// English comes first, then Spanish; both are plain strings, so a swapped pair compiles and
    /// shows up only as the wrong language on screen.
    /// </summary>
    public static readonly Phrase PickDancers = new("Pick your dancers", "Elige a tus bailarines");
    public static readonly Phrase TapAFace = new("Tap a face to add its photo", "Toca una cara para poner su foto");
    public static readonly Phrase TakeOrPick = new("Take a photo or pick one", "Haz una foto o elige una");
    /// <summary>
    /// Nothing ties this line to the input code, so a changed gesture has to be changed here too,
    /// in both languages.
    /// </summary>
    public static readonly Phrase MouseHint = new("Drag: move · Wheel: zoom · Ctrl+drag: turn · Shift+turn button: other way",
        "Arrastra: mover · Rueda: zoom · Ctrl+arrastrar: girar · Mayús+girar: al otro lado");
    public static readonly Phrase UseThisFace = new("Use this face", "Usar esta cara");
    public static readonly Phrase SwapFacesLabel = new("Swap faces", "Cambiar caras");
    public static readonly Phrase NextFace = new("Next face", "Otra cara");
    /// <summary>Followed by the face's number.</summary>
    public static readonly Phrase FacePrefix = new("Face ", "Cara ");
    public static readonly Phrase RecentFacesCaption = new("Recent faces", "Caras recientes");
    public static readonly Phrase AddPhoto = new("Add photo", "Poner foto");
    public static readonly Phrase ChangePhoto = new("Change photo", "Cambiar foto");
    public static readonly Phrase ConfirmPhoto = new("Photo waiting: confirm it", "Foto lista: confírmala");
    /// <summary>
    /// Plural wording; a Phrase does not adapt to a count, so the caller has to choose between this
    /// and TheFaceNeedsPhoto.
    /// </summary>
    public static readonly Phrase EachFaceNeedsPhoto = new("Add a photo to each face to go on", "Pon una foto en cada cara para seguir");
    public static readonly Phrase TheFaceNeedsPhoto = new("Add a photo to the face to go on", "Pon una foto en la cara para seguir");
    public static readonly Phrase Next = new("Next", "Siguiente");
    public static readonly Phrase Boy = new("Boy", "Chico");
    public static readonly Phrase Girl = new("Girl", "Chica");

    public static readonly Phrase GalleryUp = new("Up", "Subir");
    public static readonly Phrase GalleryEmpty = new("No pictures here", "Aquí no hay fotos");
    /// <summary>
    /// Starts in lower case in both languages because it reads on from another text.
    /// </summary>
    public static readonly Phrase DropHint = new("or drop a picture on the window", "o suelta una foto en la ventana");

    public static readonly Phrase QuickFace = new("Quick face", "Cara rápida");
    public static readonly Phrase QuickFaceHint = new("Drag: move · Wheel or pinch: zoom · Double-click: reset",
        "Arrastra: mover · Rueda o pellizco: zoom · Doble clic: restablecer");

    public static readonly Phrase TakeAPhoto = new("Take a photo", "Haz una foto");
    public static readonly Phrase Capture = new("Capture", "Capturar");
}
