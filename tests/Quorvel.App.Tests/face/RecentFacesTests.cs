/*
 * Checks that recent faces outlive the app by running it twice over one data folder. `Launch`
 * builds a host on that folder, disposing the host ends the run, and a second `Launch` plays the
 * restart. What the second run knows of the faces must come from the files, so each test calls
 * `WaitWritten` before it lets the first host go.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Face;

/// <summary>The recent faces kept in the data folder, across launches of the real face scene.</summary>
public sealed class RecentFacesTests : IDisposable
{
    private readonly TestFiles _files = new();
    /// <summary>
    /// Kept apart from the photo files and owned by the test, not by a host, so it survives from
    /// one launch to the next. The hosts are in `using` blocks and are gone before `Dispose`
    /// deletes it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("quorvel-recent-").FullName;

    public void Dispose()
    {
        _files.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Sets up services, pickers and scenes but loads no scene, so each test chooses where the run
    /// begins. The host and the settings must get the same folder.
    /// </summary>
    private HeadlessHost Launch(string? photo = null)
    {
        var h = new HeadlessHost(540, 960, _data);
        var settings = new AppSettings { DataDir = _data, Photo = photo };
        h.Game.Services.Set(settings);
        FacePickers.Setup(h.Game, settings);
        QuorvelApp.RegisterScenes(h.Game);
        return h;
    }

    private static UIButton Button(HeadlessHost h, string name) => h.Game.AllActive<UIButton>().First(b => b.Object.Name == name);

    private static void WaitWritten(HeadlessHost h) => Assert.True(h.StepUntil(() => RecentFaces.Of(h.Game).Written.IsCompleted), "the files were written");

    [Fact]
    public void A_confirmed_face_survives_a_restart_and_one_click_makes_it_the_face_again_as_a_confirm_does()
    {
        // Declared outside the first run because the second compares against them.
        byte[] captured;
        FramingPose confirmedPose;
        using (var h = Launch(_files.Write("me.png", TestPortrait.Png(900, 1200))))
        {
            h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
            h.Step();
            var screen = h.Game.FindFirst<FaceScreen>()!;
            Assert.True(h.StepUntil(() => screen.HasPhoto));
            h.Step();
            // Moves the framing away from where it started, so the later comparison cannot pass
            // just because the photo came back in its starting pose.
            screen.Parts!.Framing.ZoomAbout(1.3f, new Vector2(20, 30));
            confirmedPose = screen.Parts!.Framing.Current;
            Button(h, "ConfirmButton").Click();
            Assert.True(h.StepUntil(() => FaceSlots.IsReady(h.Game, 1)));
            // Copied into an array, so the bytes remain usable after this host and its textures
            // are gone.
            captured = ((Texture2D)FaceSlots.Face(1)!.MainTexture!).RawBytes.ToArray();
            WaitWritten(h);
            Assert.Single(RecentFaces.Of(h.Game).Entries);
        }

        using (var h = Launch())
        {
            // The start-up reset as written: the face is gone at launch.
            h.Game.Scenes.LoadSceneNow(SceneNames.Launch);
            h.Steps(3);
            // Needed as a starting point: the flag must be down here, or the wait after the click
            // would prove nothing.
            Assert.False(FaceSlots.IsReady(h.Game, 1));
            h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
            h.Step();
            var screen = h.Game.FindFirst<FaceScreen>()!;
            screen.EditFace(1);
            h.Steps(3);
            var captures = new List<int>();
            // Subscribed before the click, so that a capture raised during it is counted. The list
            // must end as `[1]`: one capture, for character 1.
            screen.Parts!.Capture.Captured += (character, _) => captures.Add(character);

            Button(h, "RecentFace1").Click();
            Assert.True(h.StepUntil(() => FaceSlots.IsReady(h.Game, 1)), "the flag is raised");

            Assert.Equal([1], captures);
            var face = (Texture2D)FaceSlots.Face(1)!.MainTexture!;
            Assert.Equal(captured, face.RawBytes.ToArray());
            Assert.Equal(1, h.Game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0));
            Assert.All(h.Game.FindObjectsWithTag(Tags.FotoPj), o => Assert.Same(face, o.GetComponent<UIImage>()!.Sprite!.Texture));
            // The photo is back in the square, framed as it was confirmed.
            Assert.True(screen.HasPhoto);
            Assert.Equal(confirmedPose, screen.Parts!.Framing.Current);
            WaitWritten(h);
            // Using a recent face again must not add a second entry for it.
            Assert.Single(RecentFaces.Of(h.Game).Entries);
        }
    }

    [Fact]
    public void At_most_eight_are_kept_newest_first_and_a_removed_one_is_gone_from_the_folder_too()
    {
        var ids = new List<string>();
        using (var h = Launch())
        {
            var recent = RecentFaces.Of(h.Game);
            for (int i = 0; i < 10; i++)
            {
                // `i * 20` runs from 0 to 180, which fits a byte and gives each face and photo its
                // own colour.
                var face = Texture2D.Solid(new Color32((byte)(i * 20), 80, 120, 255), 8);
                var photo = Sprite.Create(Texture2D.Solid(new Color32(10, (byte)(i * 20), 30, 255), 12), new Vector2(0.5f));
                // New ids go in at the front, so the list is newest first like the entries. The
                // pose also carries `i`, which lets the second run tell which face it read.
                ids.Insert(0, recent.Add(face, photo, Vector3.One, new FramingPose(Vector2.Zero, 1, 0), new FramingPose(new Vector2(i, -i), 1.5f, 90), null).Id);
            }
            Assert.Equal(ids.Take(RecentFaces.Max), recent.Entries.Select(e => e.Id));
            // Index 2 is the third newest, the face made with `i` = 7, as index 0 is `i` = 9.
            recent.Remove(recent.Entries[2]);
            WaitWritten(h);
        }
        using (var h = Launch())
        {
            var recent = RecentFaces.Of(h.Game);
            // The removed place stays empty: an older face that was already pushed out does not
            // come back to fill it.
            var expected = ids.Take(RecentFaces.Max).Where((_, i) => i != 2).ToList();
            Assert.Equal(expected, recent.Entries.Select(e => e.Id));
            Assert.Equal(new FramingPose(new Vector2(9, -9), 1.5f, 90), recent.Entries[0].Pose);
            // Each folder is named by its entry's id. Both sides are sorted because the file
            // system promises no order, and a leftover folder of a removed or pushed-out face
            // would fail the comparison.
            Assert.Equal(expected.Order(), Directory.GetDirectories(recent.Folder).Select(Path.GetFileName).Order());
        }
    }
}
