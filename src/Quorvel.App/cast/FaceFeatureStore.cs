using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Cast;

/// <summary>
/// The eyes, brows and mouth found on faces 1 and 2, kept with the face: every hand-over of a face starts a
/// look at its picture on the thread pool, and the dancers' faces read the answer once it is in (the mask's
/// proportions until then). A later face replaces an earlier one's answer, however late that comes.
/// </summary>
public sealed class FaceFeatureStore
{
    private readonly FaceFeatures?[] _features = new FaceFeatures?[FaceSlots.MaxFaces + 1];
    private readonly int[] _looks = new int[FaceSlots.MaxFaces + 1];
    private readonly Lazy<IFaceFeatureFinder> _finder;

    /// <summary>The features found on each face picture, so a game of its own (the HD export) wearing the same picture finds them too.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, FaceFeatures> ByPicture = [];

    /// <summary>The features found on <paramref name="picture"/>, when a look at it has answered.</summary>
    public static FaceFeatures? Of(Texture? picture) => picture is not null && ByPicture.TryGetValue(picture, out var f) ? f : null;

    public FaceFeatureStore(Func<IFaceFeatureFinder> finder) =>
        _finder = new Lazy<IFaceFeatureFinder>(finder, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The game's store, finding with OpenCV's cascades in the settings' folder (or the system's).</summary>
    public static FaceFeatureStore Of(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Services.GetOrAdd(() =>
        {
            string? cascades = game.Services.Get<AppSettings>()?.FaceCascades;
            return new FaceFeatureStore(() => OpenCvFeatureFinder.Create(cascades));
        });
    }

    /// <summary>Features of face 1 to 5 (any other number means 2): what was found, or the mask's proportions.</summary>
    public FaceFeatures For(int character) => Volatile.Read(ref _features[Slot(character)]) ?? FaceFeatures.Framed;

    /// <summary>Whether the look at face 1 or 2's picture has answered.</summary>
    public bool IsKnown(int character) => Volatile.Read(ref _features[Slot(character)]) is not null;

    /// <summary>
    /// Starts finding the features of <paramref name="square"/> as face <paramref name="character"/>'s. The pixels are
    /// copied now (the texture may change later); the look runs on the thread pool. The task ends when the answer is kept.
    /// </summary>
    public Task Find(int character, Texture2D square)
    {
        ArgumentNullException.ThrowIfNull(square);
        int slot = Slot(character);
        int look = Interlocked.Increment(ref _looks[slot]);
        Volatile.Write(ref _features[slot], null);
        var image = new RgbaImage(square.Width, square.Height, square.RawBytes.ToArray());
        return Task.Run(() =>
        {
            var found = _finder.Value.Find(image);
            ByPicture.AddOrUpdate(square, found);
            // Only the newest face's look may answer.
            if (Volatile.Read(ref _looks[slot]) == look) Volatile.Write(ref _features[slot], found);
        });
    }

    private static int Slot(int character) => FaceSlots.Index(character) + 1;
}
