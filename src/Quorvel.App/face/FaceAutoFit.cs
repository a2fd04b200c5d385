using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Faces;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Face;

/// <summary>
/// Frames a new photo by itself: looks for faces off the main thread, places the largest in the mask
/// (eyes on the guides, as wide as the mask, level), shows the hints of the framing in the hint line
/// and, with several faces, a "next face" control that moves to the others. The user's gestures go on
/// from there; a reset comes back to the automatic placement. The hints follow the framing: once a
/// gesture has settled, what the square shows is looked at again off the main thread.
/// </summary>
public sealed class FaceAutoFit : Component
{
    public DesktopFraming? framing;

    /// <summary>The hint line under the square: the mouse help, or the photo's hints when it has any.</summary>
    public UIText? hintText;

    /// <summary>Shown with several faces; its label says which one is placed.</summary>
    public UIButton? nextFace;

    public UIText? nextFaceLabel;

    /// <summary>The last look at a photo, with the face placed from it.</summary>
    public FaceReport? Report { get; private set; }

    public int FaceIndex { get; private set; }

    public IReadOnlyList<FaceHint> Hints { get; private set; } = [];

    /// <summary>The framing the hints shown were judged at; null until the first judgement of a photo.</summary>
    public FramingPose? HintsPose { get; private set; }

    /// <summary>Seconds the framing must stay still before its hints are judged again.</summary>
    public const float SettleSeconds = 0.3f;

    private int _generation;
    private RgbaImage? _photo;
    private FramingPose? _judged;
    private FramingPose? _seen;
    private double _seenAt;
    private int _judging;
    private string _help = "";
    private ColorF _helpColor;
    private bool _helpKept;
    private Vector2 _pixels;
    private float _ppu = 100f;

    public override void Start()
    {
        // OpenCV loads while the user picks a photo.
        if (Game.Services.Get<IFaceDetector>() is LazyFaceDetector lazy) lazy.Warm();
    }

    /// <summary>Looks for faces in the photo <paramref name="sprite"/> shows; stale answers for an older photo are dropped.</summary>
    public void Begin(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        int generation = ++_generation;
        Report = null;
        FaceIndex = 0;
        ShowHints([]);
        if (nextFace is not null) nextFace.Object.SetActive(false);
        if (sprite.Texture is not Texture2D tex || Game.Services.Get<IFaceDetector>() is not { } detector) return;

        var photo = new RgbaImage(tex.Width, tex.Height, tex.RawBytes.ToArray());
        _photo = photo;
        _judged = null;
        HintsPose = null;
        var pixels = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        float ppu = sprite.PixelsPerUnit;
        var before = framing?.Current;
        var clock = Stopwatch.StartNew();
        var main = Game.MainThread;
        _ = Task.Run(() =>
        {
            FaceReport report;
            try
            {
                report = detector.Detect(photo);
            }
            catch (Exception e)
            {
                report = FaceReport.Failed(photo.Width, photo.Height, "Face detection failed: " + e.Message);
            }
            main.Post(() => Arrived(generation, report, pixels, ppu, before, clock));
        });
    }

    private void Arrived(int generation, FaceReport report, Vector2 pixels, float ppu, FramingPose? before, Stopwatch clock)
    {
        if (IsDestroyed || generation != _generation) return;
        Report = report;
        _pixels = pixels;
        _ppu = ppu;
        // A gesture made while the faces were looked for wins over the automatic placement.
        bool untouched = framing is null || before is null || framing.Current == before;
        Place(0, untouched);
        if (report.Failure is not null) Log("Automatic framing unavailable: " + report.Failure);
        Log(string.Create(CultureInfo.InvariantCulture,
            $"Automatic framing: {report.Faces.Count} face(s) in {report.PhotoWidth}x{report.PhotoHeight}, placed after {clock.ElapsedMilliseconds} ms"));
    }

    /// <summary>Forgets the last photo's faces and hints (another photo, already framed, is shown).</summary>
    public void Clear()
    {
        ++_generation;
        Report = null;
        _photo = null;
        FaceIndex = 0;
        ShowHints([]);
        if (nextFace is not null) nextFace.Object.SetActive(false);
    }

    /// <summary>The "next face" control: the next face found, round to the first.</summary>
    public void NextFace()
    {
        if (Report is not { Faces.Count: > 1 } r) return;
        Place((FaceIndex + 1) % r.Faces.Count, move: true);
    }

    private void Place(int index, bool move)
    {
        if (Report is not { } report) return;
        FaceIndex = index;
        var face = index < report.Faces.Count ? report.Faces[index] : null;
        if (face is not null)
        {
            var pose = FaceFit.Compute(face, _pixels, _ppu, out _);
            framing?.SetHome(pose, move);
        }
        if (framing is not null) Judge(framing.Current);
        bool several = report.Faces.Count > 1;
        if (nextFace is not null) nextFace.Object.SetActive(several);
        if (several && nextFaceLabel is not null)
            nextFaceLabel.Text = Texts.Pick(Game, FaceTexts.NextFace) + string.Create(CultureInfo.InvariantCulture, $" {index + 1}/{report.Faces.Count}");
    }

    public override void Update()
    {
        // Hints are judged again once the framing has stayed still a moment with no finger down.
        if (Report is null || framing is null) return;
        var pose = framing.Current;
        double now = Game.Time.RealtimeSinceStartup;
        if (pose != _seen)
        {
            (_seen, _seenAt) = (pose, now);
            return;
        }
        if (pose != _judged && now - _seenAt >= SettleSeconds && Game.Input.TouchCount == 0) Judge(pose);
    }

    /// <summary>Looks again, off the main thread, at what the square shows at <paramref name="pose"/>, and shows its hints.</summary>
    private void Judge(FramingPose pose)
    {
        if (Report is not { } report) return;
        _judged = pose;
        // The capture keeps the square at the window's pixels: that is how much a photo pixel grows.
        float side = Math.Min(Game.ScreenWidth, Game.ScreenHeight);
        float upscale = pose.Scale / _ppu * side / FaceScreen.SquareUnits;
        if (report.Failure is not null || _photo is null || Game.Services.Get<IFaceDetector>() is not { } detector)
        {
            ShowHints(FramingJudge.Hints(report, null, upscale));
            HintsPose = pose;
            return;
        }
        int generation = _generation, judging = ++_judging;
        var photo = _photo;
        float ppu = _ppu;
        var main = Game.MainThread;
        _ = Task.Run(() =>
        {
            FaceReport inSquare;
            try
            {
                inSquare = detector.Detect(FramingJudge.Crop(photo, pose, ppu));
            }
            catch (Exception e)
            {
                inSquare = FaceReport.Failed(FramingJudge.CropSide, FramingJudge.CropSide, "Face detection failed: " + e.Message);
            }
            main.Post(() =>
            {
                // An answer for an older photo or framing is dropped: a newer look is on its way.
                if (IsDestroyed || generation != _generation || judging != _judging) return;
                ShowHints(FramingJudge.Hints(report, inSquare, upscale));
                HintsPose = pose;
            });
        });
    }

    private void ShowHints(IReadOnlyList<FaceHint> hints)
    {
        Hints = hints;
        if (hintText is null) return;
        if (!_helpKept)
        {
            (_help, _helpColor, _helpKept) = (hintText.Text, hintText.Color, true);
        }
        bool es = Texts.IsSpanish(Game);
        hintText.Text = hints.Count == 0 ? _help : string.Join("\n", hints.Select(h => FaceHints.Text(h, es)));
        hintText.Color = hints.Count == 0 ? _helpColor : Theme.Accent;
    }
}
