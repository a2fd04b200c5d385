/*
 * Checks that FaceFeatureStore finds a face's features in the background, keeps them under that
 * face's number and drops an answer overtaken by a newer face. WidthFinder turns a picture's width
 * into the mouth's height, so Mouth.Y tells which picture an answer came from: 300 pixels give
 * 0.3. Its gate lets a test hold one search back while another finishes.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Stage;
using Quorvel.App.Tests.Stage;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Tests.Cast;

public sealed class FaceFeatureStoreTests
{
    /// <summary>Answers with the picture's width as its mouth's height, after waiting for its gate when given one.</summary>
    private sealed class WidthFinder(Func<int, ManualResetEventSlim?>? gate = null) : IFaceFeatureFinder
    {
        public FaceFeatures Find(RgbaImage square)
        {
            gate?.Invoke(square.Width)?.Wait(TimeSpan.FromSeconds(10));
            return FaceFeatures.Framed.WithMouth(new Vector2(0.5f, square.Width / 1000f), 0.1f);
        }
    }

    private static void WaitFor(Func<bool> done)
    {
        // Running out of time does not throw here; the assertions after the wait are what fail.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline) Thread.Sleep(5);
    }

    [Fact]
    public void A_face_handed_over_has_its_features_found_off_the_main_thread_and_kept_with_that_face()
    {
        using var h = new StageHost();
        FaceHolders.Ensure(h.Game);
        var store = new FaceFeatureStore(() => new WidthFinder());
        // Registered before any face arrives, because HandOver and Apply are given the game and
        // not the store.
        h.Game.Services.Set(store);
        Assert.Equal(FaceFeatures.Framed, store.For(1));

        FaceSlots.HandOver(h.Game, 1, FaceHolders.CreateFaceMaterial(), new Texture2D(300, 300), ColorF.White);
        var png = Path.Combine(h.Host.DataFolder, "face2.png");
        File.WriteAllBytes(png, new Texture2D(200, 200).EncodeToPng());
        Assert.True(FaceFiles.Apply(h.Game, 2, png));

        WaitFor(() => store.IsKnown(1) && store.IsKnown(2));
        Assert.Equal(0.3f, store.For(1).Mouth.Y, 3);
        Assert.Equal(0.2f, store.For(2).Mouth.Y, 3);
    }

    [Fact]
    public async Task A_late_answer_for_an_earlier_face_never_replaces_the_newer_faces()
    {
        using var slow = new ManualResetEventSlim(false);
        var store = new FaceFeatureStore(() => new WidthFinder(w => w == 100 ? slow : null));
        // The 100-pixel search blocks on the gate while the 400-pixel one completes. Releasing it
        // afterwards makes the older answer arrive last, and 0.4 rather than 0.1 must remain.
        var first = store.Find(1, new Texture2D(100, 100));
        await store.Find(1, new Texture2D(400, 400)).WaitAsync(TimeSpan.FromSeconds(10));
        slow.Set();
        await first.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0.4f, store.For(1).Mouth.Y, 3);
    }
}
