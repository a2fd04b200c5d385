using System.Collections;
using System.Globalization;
using Quorvel.App.Cast;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Face;

/// <summary>
/// The confirm step of the face scene: reads the face square of the drawn screen into a texture and
/// makes it the face of the character being edited — on that character's face material, in its holder,
/// with its ready flag saved and its previews ("FotoPj"/"FotoPj2") showing it.
/// </summary>
public sealed class imgToMaterial : Component
{
    public Texture2D? snapshotTexture;
    public Renderer? caraMaterial;
    public Renderer? caraMaterial2;
    /// <summary>The face materials of a group's dancers 3 to 5.</summary>
    public Renderer? caraMaterial3, caraMaterial4, caraMaterial5;
    public SceneObject? lineasAjuste;
    public ColorF colorCara;

    /// <summary>Where the face square is on the screen, when the screen places it itself (a near-square window); else the centred square.</summary>
    public Func<RectInt>? squareOnScreen;

    /// <summary>The nearest-value list of the skin-tone measure, lightest first.</summary>
    internal static readonly float[] ToneSums = [2.3f, 2.1f, 1.9f, 1.7f, 1.5f, 1.3f, 1.1f];

    /// <summary>Where the face masks of the skin tones would be, numbered 1 to 7.</summary>
    public const string MaskResourceFolder = "4_ImageEdit/Mascaras/";

    /// <summary>Raised after a capture was handed over, with the character (1 to 5) and the texture.</summary>
    public event Action<int, Texture2D>? Captured;

    public void TakeScreenshot()
    {
        lineasAjuste?.SetActive(false);
        int w = Game.ScreenWidth, h = Game.ScreenHeight;
        // A landscape window frames the centred square of its height.
        var square = CentredSquare.In(w, h);
        StartRoutine(w <= h ? TakeSnapshot(square.Y, square.Width) : Snapshot(square.X, square.Y, square.Width));
        Log(w.ToString(CultureInfo.InvariantCulture) + " " + h.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the screen square whose bottom edge is row <paramref name="y"/> and whose side is <paramref name="width"/>.</summary>
    public IEnumerator TakeSnapshot(int y, int width) => Snapshot(0, y, width);

    private IEnumerator Snapshot(int x, int y, int width)
    {
        yield return WaitForEndOfFrame.Instance;

        var tex = new Texture2D(width, width, TextureFormat.RGB24, mipmaps: true) { Name = "FaceSnapshot" };
        tex.ReadPixels(Game, new RectInt(x, y, width, width), 0, 0);
        tex.Apply();
        int character = HandOver(tex);
        lineasAjuste?.SetActive(true);
        Captured?.Invoke(character, tex);
        Object.SetActive(false);
    }

    /// <summary>
    /// Makes <paramref name="face"/>, captured earlier (a recent face), the face of the character being edited exactly
    /// as a capture does: the same hand-over, flag, previews and skin tone, and the same <see cref="Captured"/> event.
    /// </summary>
    public void UseFace(Texture2D face)
    {
        ArgumentNullException.ThrowIfNull(face);
        int character = HandOver(face);
        Captured?.Invoke(character, face);
    }

    private int HandOver(Texture2D tex)
    {
        snapshotTexture = tex;
        MeasureSkinTone(tex);
        int character = FaceSlots.ActiveFace(Game);
        // The dancers' skin round the face takes the measured tone too.
        FaceSlots.HandOver(Game, character, MaterialOf(character)?.Material, tex, colorCara);
        return character;
    }

    private Renderer? MaterialOf(int character) => character switch
    {
        1 => caraMaterial,
        3 => caraMaterial3,
        4 => caraMaterial4,
        5 => caraMaterial5,
        _ => caraMaterial2,
    };

    /// <summary>
    /// The skin tone of the capture: the mean of six points on the cheeks and forehead, then the index of
    /// the nearest value of <see cref="ToneSums"/> to the sum of its channels, which names a face mask.
    /// </summary>
    private void MeasureSkinTone(Texture2D tex)
    {
        colorCara = SkinTone(tex);
        float s = colorCara.R + colorCara.G + colorCara.B;
        int i = NearestTone(s);
        var mask = LoadMask(i + 1);
        Log("El valor mas cercano a " + s.ToString(CultureInfo.InvariantCulture) + " es: " + i.ToString(CultureInfo.InvariantCulture));
        // The mask goes back to the caller, which has no use for it.
        mask?.Destroy();
    }

    /// <summary>Mean colour of the six skin points, each coordinate rounded half to even.</summary>
    internal static ColorF SkinTone(Texture2D tex) => SkinSample.Of(tex);

    /// <summary>Index of the value of <see cref="ToneSums"/> nearest to <paramref name="s"/>; of two equally near, the first.</summary>
    internal static int NearestTone(float s)
    {
        float best = 100f;
        int index = 0;
        for (int i = 0; i < ToneSums.Length; i++)
        {
            float d = MathF.Abs(ToneSums[i] - s);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
        return index;
    }

    private Texture2D? LoadMask(int number)
    {
        var path = Path.Combine(Game.AssetsFolder, MaskResourceFolder + number.ToString(CultureInfo.InvariantCulture) + ".png");
        if (!File.Exists(path))
        {
            Log("aaa imgToMaterial-2: no face mask " + MaskResourceFolder + number.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var tex = new Texture2D(2, 2);
        try
        {
            return tex.LoadImage(File.ReadAllBytes(path)) ? tex : null;
        }
        catch (IOException e)
        {
            Log("aaa imgToMaterial-3: face mask unreadable: " + e.Message);
            return null;
        }
    }
}
