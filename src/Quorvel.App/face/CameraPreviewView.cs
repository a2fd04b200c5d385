/*
 * Shows a camera session's frames on a card and passes the user's choice back to that session.
 * Open builds the controls, hands them to the view and refreshes once; after that Update polls the
 * session every frame and Refresh copies its state into the picture, message and buttons. While
 * the pick is unanswered, the buttons only tell the session what to do, and Refresh closes the
 * view when it finds the session answered and finished.
 */
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Face;

/// <summary>
/// The camera pick in the window: the live picture with Capture and Cancel, or why there is none
/// (no camera, no ffmpeg) with a button to close. Closes itself once the pick has been answered.
/// </summary>
public sealed class CameraPreviewView : PickerView
{
    public CameraSession? session;
    public UIImage? preview;
    public UIText? message;
    public SceneObject? placeholder;
    public UIButton? captureButton;
    public UIButton? cancelButton;

    /// <summary>
    /// Owned by this view: reused while the frame size stays the same, replaced when it changes and
    /// destroyed with the view.
    /// </summary>
    private Texture2D? _frame;
    /// <summary>
    /// Starts at −1 so that a first frame numbered 0 still counts as new.
    /// </summary>
    private int _shownFrame = -1;

    /// <summary>Builds the view over the current scene for <paramref name="session"/>.</summary>
    public static CameraPreviewView Open(Game game, CameraSession session)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(session);
        var (view, card) = Build<CameraPreviewView>(game, "CameraPicker", new Vector2(980, 1200));
        view.session = session;
        Ui.Text(card, "Title", Texts.Pick(game, FaceTexts.TakeAPhoto), new Vector2(0.5f, 1f), new Vector2(0, -80),
            new Vector2(900, 100), Theme.HeadingSize, Theme.TextLight, font: "bold");

        var frame = Ui.Image(card, "PreviewFrame", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(900, 676), new ColorF(0, 0, 0, 0.55f),
            null, ImageShape.RoundedRectangle);
        frame.CornerRadius = 28;
        frame.RaycastTarget = false;
        view.preview = Ui.Image(frame.Object, "Preview", new Vector2(0.5f), Vector2.Zero, new Vector2(880, 656), ColorF.White);
        view.preview.PreserveAspect = true;
        view.preview.RaycastTarget = false;
        // Stays hidden, with the placeholder in its place, until Refresh has a first frame to
        // show.
        view.preview.Object.SetActive(false);
        var ph = Ui.Rect(frame.Object, "Placeholder", new Vector2(0.5f), Vector2.Zero, new Vector2(880, 656));
        var icon = Ui.Image(ph, "Icon", new Vector2(0.5f), new Vector2(0, 60), new Vector2(220), Theme.TextSoft, FaceArt.Icon(FaceArt.Camera));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        view.placeholder = ph;

        view.message = Ui.Text(card, "Message", PlatformTexts.Localize(game, session.Message), new Vector2(0.5f, 1f), new Vector2(0, -905), new Vector2(900, 90),
            Theme.BodySize, Theme.TextSoft, font: "bold");

        view.cancelButton = Ui.Button(card, "CameraCancel", Texts.Pick(game, CommonTexts.Cancel), new Vector2(0.5f, 0f), new Vector2(-225, 120),
            new Vector2(400, 140), view.CancelOrClose, ButtonStyle.Glass);
        // With centred pivots the 400-wide buttons at x −225 and 225 span −425 to −25 and 25 to
        // 425, leaving a gap of 50.
        view.cancelButton.SetPivot(new Vector2(0.5f));
        view.captureButton = Ui.Button(card, "CameraCapture", Texts.Pick(game, FaceTexts.Capture), new Vector2(0.5f, 0f), new Vector2(225, 120),
            new Vector2(400, 140), () => view.session?.Capture(), ButtonStyle.Primary, Icons.Person);
        view.captureButton.SetPivot(new Vector2(0.5f));
        // If the icon child is not found, the button simply keeps Icons.Person.
        if (view.captureButton.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } ci) ci.Sprite = FaceArt.Icon(FaceArt.Camera);
        // Refreshing here makes the first picture match a session that has already ended, without
        // waiting for Update.
        view.Refresh();
        return view;
    }

    /// <summary>Cancel while the camera runs; Close once the pick has ended without a picture.</summary>
    public void CancelOrClose()
    {
        // The pattern also fails for a null session, so a view without one closes directly.
        if (session is { IsAnswered: false } s) s.Cancel();
        else Close();
    }

    public override void OnBack() => CancelOrClose();

    protected override void CancelPick()
    {
        // Cancels without closing, and leaves a pick that already has its answer alone.
        if (session is { IsAnswered: false } s) s.Cancel();
    }

    public override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Enter) || Game.Input.GetKeyDown(Key.Space)) session?.Capture();
        Refresh();
    }

    private void Refresh()
    {
        var s = session;
        if (s is null) return;
        // A capture or a cancel ends the view; a pick that ended for want of a camera stays to say why.
        if (s.IsAnswered && s.State is CameraSessionState.Finished)
        {
            Close();
            return;
        }
        // The number check skips copying and uploading a frame that is already on screen.
        if (s.LatestFrame is { } f && s.FrameNumber != _shownFrame)
        {
            _shownFrame = s.FrameNumber;
            // A texture's size is fixed, so going from 640×480 to 1280×720, say, needs a new one.
            if (_frame is null || _frame.Width != f.Width || _frame.Height != f.Height)
            {
                _frame?.Destroy();
                _frame = new Texture2D(f.Width, f.Height, TextureFormat.RGBA32, mipmaps: false) { Name = "CameraPreview" };
            }
            // The texture sets the length: 640×480 in RGBA32 without mipmaps is 1,228,800 bytes. A
            // longer pixel buffer is cut to fit; a shorter one throws.
            f.Pixels.AsSpan(0, _frame.RawBytes.Length).CopyTo(_frame.RawBytes);
            _frame.Apply(updateMipmaps: false);
            if (preview is not null)
            {
                preview.Sprite = new Sprite(_frame, new RectF(0, 0, f.Width, f.Height), new Vector2(0.5f));
                preview.Object.SetActive(true);
            }
            placeholder?.SetActive(false);
        }
        bool live = s.State == CameraSessionState.Live;
        bool ended = s.State is CameraSessionState.NoCamera or CameraSessionState.Failed;
        if (message is not null) message.Text = PlatformTexts.Localize(Game, s.Message);
        // The lookup depends on the name "Icon" given in Open.
        if (placeholder is not null && placeholder.Find("Icon")?.GetComponent<UIImage>() is { } icon)
            icon.Sprite = FaceArt.Icon(ended ? FaceArt.NoCamera : FaceArt.Camera);
        if (captureButton is not null)
        {
            captureButton.Object.SetActive(!ended);
            captureButton.Interactable = live && s.CanCapture;
        }
        if (cancelButton is not null)
        {
            if (Ui.LabelOf(cancelButton) is { } l) l.Text = ended ? Texts.Pick(Game, CommonTexts.Close) : Texts.Pick(Game, CommonTexts.Cancel);
            var r = cancelButton.Object.GetComponent<UIRect>()!;
            // Once the pick has ended the capture button is hidden, so the remaining button moves
            // from −225 to the middle; its height is kept.
            r.AnchoredPosition = new Vector2(ended ? 0 : -225, r.AnchoredPosition.Y);
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        _frame?.Destroy();
    }
}
