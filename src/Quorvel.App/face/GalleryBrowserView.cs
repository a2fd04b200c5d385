/*
 * Builds the gallery picker's card once, then redraws it from the state of a GalleryBrowseSession.
 * Open lays out the widgets and fills them; clicks go through Page, GoUp, ShowAll, Choose or a
 * place button, which change the page or the session's folder browser and then call Rebuild to
 * draw tiles and buttons afresh. Update runs beside this: it closes the view once the session has
 * an answer, rebuilds when folder, filter or page no longer match what was last drawn, and fills
 * in thumbnails as they become ready. Picking and cancelling only answer the session, and Update
 * then does the closing.
 */
using System.Globalization;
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
/// The in-app gallery picker: the places at its side (Pictures, Home, Desktop, Downloads, drives), the folders and
/// pictures of one folder as thumbnails a page at a time, a way up from any folder, the two filters as a desktop
/// dialog offers them (all pictures first, then the asked-for kind, whose title the picker shows while it is on),
/// and Cancel. A picture dropped on the window answers it too (the picker does that).
/// </summary>
public sealed class GalleryBrowserView : PickerView
{
    public const int Columns = 3, Rows = 3;
    public const int PageSize = Columns * Rows;
    /// <summary>
    /// Three tiles and two gaps make a grid 3 × 296 + 2 × 18 = 924 units wide, which has to fit the
    /// 1010-unit card.
    /// </summary>
    private const float Tile = 296, TileGap = 18;
    /// <summary>
    /// The row with the filters is full: margin 35, up button 220, gap 10, two filters of 345 with
    /// 20 between them, margin 35, together 1010. A wider filter needs room taken from elsewhere.
    /// </summary>
    private const float FilterWidth = 345, FilterGap = 20;

    /// <summary>The filters' one size: the longest label ("Todas las imágenes") fits it on one line.</summary>
    public const float FilterTextSize = 30f;

    /// <summary>Width of the places row, and the widest a place's button gets.</summary>
    private const float PlacesWidth = 940, PlaceWidth = 300, PlaceGap = 16;

    public GalleryBrowseSession? session;
    /// <summary>
    /// Zero-based; Rebuild clamps it to the pages there are and shows it plus one.
    /// </summary>
    public int page;
    public UIText? title;
    public UIText? location;
    public UIText? pageText;
    public UIText? emptyText;
    public UIButton? upButton, prevButton, nextButton;
    /// <summary>The asked-for kind of picture, and all pictures.</summary>
    public UIButton? requestedFilterButton, allFilterButton;
    public SceneObject? rootsRow;
    public SceneObject? grid;

    /// <summary>
    /// Picture tiles of the page on screen, folders left out. Rebuild refills the list and Update
    /// walks it, so it must not keep images that Rebuild has destroyed.
    /// </summary>
    private readonly List<(UIImage Thumb, BrowseEntry Entry)> _tiles = new();
    /// <summary>
    /// Folder, filter and page as last drawn; Update compares them with the present ones to notice
    /// a change made without a Rebuild.
    /// </summary>
    private string _shownFolder = "";
    private bool _shownAll;
    private int _shownPage = -1;

    public static GalleryBrowserView Open(Game game, GalleryBrowseSession session)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(session);
        var (view, card) = Build<GalleryBrowserView>(game, "GalleryPicker", new Vector2(1010, 1780));
        // Set before BuildRoots and Rebuild, which both return without drawing while there is no
        // session.
        view.session = session;

        view.title = Ui.Text(card, "Title", session.Title, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(940, 90), Theme.HeadingSize, Theme.TextLight,
            font: "bold");
        view.location = Ui.Text(card, "Location", "", new Vector2(0.5f, 1f), new Vector2(0, -155), new Vector2(940, 60), Theme.SmallSize, Theme.TextSoft);
        view.rootsRow = Ui.Rect(card, "Roots", new Vector2(0.5f, 1f), new Vector2(0, -235), new Vector2(940, 100));

        view.upButton = Ui.Button(card, "GalleryUp", Texts.Pick(game, FaceTexts.GalleryUp), new Vector2(0, 1f), new Vector2(35 + 110, -410),
            new Vector2(220, 100), view.GoUp, ButtonStyle.Glass, Icons.Back, Theme.SmallSize);
        // The offsets are worked out as centres (here the 35 margin plus half of 220), hence the
        // centred pivot.
        view.upButton.SetPivot(new Vector2(0.5f));
        if (view.upButton.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } upIcon) upIcon.Sprite = FaceArt.Icon(FaceArt.Up);
        var browser = session.Browser;
        // All pictures first, as the desktop's dialogs offer them; both labels at one size, whichever is longer.
        view.allFilterButton = Ui.Button(card, "GalleryFilterAll", browser.AllImagesFilter.Label, new Vector2(1, 1f),
            new Vector2(-35 - FilterWidth * 1.5f - FilterGap, -410), new Vector2(FilterWidth, 100), () => view.ShowAll(true), ButtonStyle.Glass, null,
            FilterTextSize);
        view.requestedFilterButton = Ui.Button(card, "GalleryFilterRequested", browser.RequestedFilter.Label, new Vector2(1, 1f),
            new Vector2(-35 - FilterWidth / 2, -410), new Vector2(FilterWidth, 100), () => view.ShowAll(false), ButtonStyle.Glass, null, FilterTextSize);
        foreach (var b in new[] { view.requestedFilterButton, view.allFilterButton })
        {
            b.SetPivot(new Vector2(0.5f));
            // With shrinking off, a long label cannot end up smaller than its neighbour's.
            if (Ui.LabelOf(b) is { } label) label.ShrinkToFit = false;
        }

        // The pivot is at the top centre, so -490 is the grid's upper edge and the rows go down
        // from there.
        view.grid = Ui.Rect(card, "Grid", new Vector2(0.5f, 1f), new Vector2(0, -490),
            new Vector2(Columns * Tile + (Columns - 1) * TileGap, Rows * Tile + (Rows - 1) * TileGap), new Vector2(0.5f, 1f));
        view.emptyText = Ui.Text(card, "Empty", Texts.Pick(game, FaceTexts.GalleryEmpty), new Vector2(0.5f, 1f), new Vector2(0, -800),
            new Vector2(900, 100), Theme.BodySize, Theme.TextSoft);

        view.prevButton = Ui.IconButton(card, "GalleryPrev", Icons.Back, new Vector2(0.5f, 0f), new Vector2(-300, 300), 110, () => view.Page(-1));
        view.prevButton.SetPivot(new Vector2(0.5f));
        // The same arrow as next, turned about, so the pair match.
        if (view.prevButton.Object.Find("Face/Icon") is { } prevIcon && prevIcon.GetComponent<UIImage>() is { } prevImage)
        {
            prevImage.Sprite = FaceArt.Icon(FaceArt.Next);
            prevIcon.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }
        view.pageText = Ui.Text(card, "PageNumber", "", new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(300, 80), Theme.BodySize, Theme.TextSoft);
        view.nextButton = Ui.IconButton(card, "GalleryNext", Icons.Back, new Vector2(0.5f, 0f), new Vector2(300, 300), 110, () => view.Page(1));
        if (view.nextButton.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } nextIcon) nextIcon.Sprite = FaceArt.Icon(FaceArt.Next);
        view.nextButton.SetPivot(new Vector2(0.5f));

        Ui.Text(card, "DropHint", Texts.Pick(game, FaceTexts.DropHint), new Vector2(0.5f, 0f),
            new Vector2(0, 215), new Vector2(900, 60), Theme.SmallSize, Theme.TextSoft);
        var cancel = Ui.Button(card, "GalleryCancel", Texts.Pick(game, CommonTexts.Cancel), new Vector2(0.5f, 0f), new Vector2(0, 110),
            new Vector2(440, 130), () => view.session?.Cancel(), ButtonStyle.Glass);
        cancel.SetPivot(new Vector2(0.5f));
        // The places come first, since Rebuild marks the current one among the row's buttons.
        view.BuildRoots();
        view.Rebuild();
        return view;
    }

    private ImageFolderBrowser? Browser => session?.Browser;

    /// <summary>
    /// Rounded up: 9 entries give (9 + 8) / 9 = 1 page, 10 give 2. An empty folder still counts as
    /// one page, which keeps the range of the clamps on page valid.
    /// </summary>
    public int PageCount => Browser is null ? 1 : Math.Max(1, (Browser.Entries.Count + PageSize - 1) / PageSize);

    public void Page(int by)
    {
        // Stops at either end: -1 on the first page stays at 0.
        page = Math.Clamp(page + by, 0, PageCount - 1);
        Rebuild();
    }

    public void GoUp()
    {
        Browser?.GoUp();
        // The page number belonged to the old folder's entries, so the new list starts from its
        // first page.
        page = 0;
        Rebuild();
    }

    /// <summary>The filter buttons: all pictures, or only the asked-for kind.</summary>
    public void ShowAll(bool all)
    {
        if (Browser is null) return;
        Browser.ShowAllImages = all;
        page = 0;
        Rebuild();
    }

    /// <summary>A folder opens, a picture answers the pick.</summary>
    public void Choose(BrowseEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (session is null || Browser is null) return;
        if (entry.IsFolder)
        {
            // A folder that does not open leaves the page and the tiles as they are.
            if (Browser.Open(entry)) { page = 0; Rebuild(); }
            return;
        }
        session.Pick(entry.FullPath);
    }

    /// <summary>
    /// Makes one button for each root, in order, once per view. Rebuild matches buttons to roots by
    /// index, so nothing else may be added to this row.
    /// </summary>
    private void BuildRoots()
    {
        if (rootsRow is null || Browser is null) return;
        var roots = Browser.Roots;
        int n = roots.Count;
        // Four places and a few drives share the row: narrower buttons rather than a second row.
        float w = n == 0 ? PlaceWidth : MathF.Min(PlaceWidth, (PlacesWidth - (n - 1) * PlaceGap) / n);
        // Width of the whole row, used to centre it. Three places: w = min(300, (940 - 32) / 3) =
        // 300 and total = 932, so the centres lie at -316, 0 and 316. Four places narrow w to 223.
        float total = n * w + Math.Max(0, n - 1) * PlaceGap;
        for (int i = 0; i < n; i++)
        {
            // A local of the loop body, so each click handler keeps its own place; capturing i
            // would leave them all with its final value.
            var root = roots[i];
            var b = Ui.Button(rootsRow, "Root" + i, root.Label, new Vector2(0.5f), new Vector2(-total / 2 + w / 2 + i * (w + PlaceGap), 0), new Vector2(w, 96),
                () => { Browser?.OpenRoot(root); page = 0; Rebuild(); }, ButtonStyle.Glass, null, Theme.SmallSize * 0.85f);
            b.SetPivot(new Vector2(0.5f));
        }
    }

    private void Rebuild()
    {
        var browser = Browser;
        if (browser is null || grid is null) return;
        // Update can come here after the folder or filter changed outside this view's methods,
        // when page may lie beyond the new last page.
        page = Math.Clamp(page, 0, PageCount - 1);
        // Walks a copy, because destroying a child can change the collection itself.
        foreach (var child in grid.Children.ToArray()) Game.DestroyImmediate(child);
        _tiles.Clear();

        var entries = browser.Entries;
        int first = page * PageSize;
        var shown = new List<string>();
        // Page 1 runs from entry 9 up to, but not including, 18, or stops earlier where the
        // entries end.
        for (int i = first; i < Math.Min(entries.Count, first + PageSize); i++)
        {
            var entry = entries[i];
            int slot = i - first;
            int col = slot % Columns, row = slot / Columns;
            // Centre of the slot, measured from the grid's top left with y going down: slot 4 is
            // column 1, row 1, so 314 + 148 gives (462, -462).
            var pos = new Vector2(col * (Tile + TileGap) + Tile / 2, -(row * (Tile + TileGap) + Tile / 2));
            var b = Ui.Button(grid, "Entry" + slot, "", new Vector2(0, 1), pos, new Vector2(Tile), () => Choose(entry), ButtonStyle.Glass);
            b.SetPivot(new Vector2(0.5f));
            var face = b.Object.Find("Face")!;
            var thumb = Ui.Image(face, "Thumb", new Vector2(0.5f), new Vector2(0, 26), new Vector2(Tile - 44, Tile - 96), ColorF.White,
                entry.IsFolder ? FaceArt.Icon(FaceArt.Folder) : null);
            thumb.PreserveAspect = true;
            // The picture lies over its button and must not catch the press meant for it.
            thumb.RaycastTarget = false;
            if (entry.IsFolder) thumb.Color = Theme.Accent;
            else
            {
                // Kept clear while there is no sprite; Update sets the colour together with the
                // sprite.
                thumb.Color = ColorF.Clear;
                _tiles.Add((thumb, entry));
                shown.Add(entry.FullPath);
            }
            Ui.Text(face, "Name", entry.Name, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(Tile - 24, 52), Theme.SmallSize * 0.8f,
                Theme.TextLight).SetPivot(new Vector2(0.5f));
        }
        // Hands over the paths of this page's pictures; the list is empty when the page shows
        // folders only. The session cannot be null here, as the browser came from it.
        session!.Thumbnails.KeepOnly(shown);

        if (location is not null) location.Text = browser.Location;
        if (title is not null && session is not null) title.Text = session.Title;
        if (upButton is not null) upButton.Interactable = browser.CanGoUp;
        if (requestedFilterButton is not null && allFilterButton is not null)
        {
            // A pick that asked for every picture has one filter only: nothing to choose.
            requestedFilterButton.Object.SetActive(!browser.RequestedFilter.IsAll);
            allFilterButton.Object.SetActive(!browser.RequestedFilter.IsAll);
            // The accent marks the filter in force, so the two buttons take opposite styles.
            Ui.SetStyle(requestedFilterButton, browser.ShowAllImages ? ButtonStyle.Glass : ButtonStyle.Accent);
            Ui.SetStyle(allFilterButton, browser.ShowAllImages ? ButtonStyle.Accent : ButtonStyle.Glass);
        }
        // Button i stands for root i, as BuildRoots laid them out. The current place is told by
        // reference, and the count check covers a list shorter than the row.
        if (rootsRow is not null)
            for (int i = 0; i < rootsRow.Children.Count; i++)
                if (rootsRow.Children[i].GetComponent<UIButton>() is { } rb)
                    Ui.SetStyle(rb, browser.Roots.Count > i && ReferenceEquals(browser.Roots[i], browser.CurrentRoot) ? ButtonStyle.Accent : ButtonStyle.Glass);
        emptyText?.Object.SetActive(entries.Count == 0);
        if (pageText is not null)
            pageText.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        if (prevButton is not null) prevButton.Interactable = page > 0;
        if (nextButton is not null) nextButton.Interactable = page < PageCount - 1;
        // Stored after the clamp, so Update compares with the page really drawn and does not
        // rebuild in every frame.
        _shownFolder = browser.CurrentFolder;
        _shownAll = browser.ShowAllImages;
        _shownPage = page;
    }

    /// <summary>Escape cancels the pick, as the cancel button does.</summary>
    public override void OnBack() => CancelPick();

    protected override void CancelPick()
    {
        // Does nothing once the session is answered, so a pick already made is not followed by a
        // cancel.
        if (session is { IsAnswered: false } s) s.Cancel();
    }

    public override void Update()
    {
        var s = session;
        if (s is null) return;
        // However the answer came, the view closes here; the return keeps the rest of the method
        // from working on a closed view.
        if (s.IsAnswered)
        {
            Close();
            return;
        }
        var input = Game.Input;
        // Only the direction counts: any amount of scroll in one frame turns one page, a positive
        // one to the previous.
        if (input.Scroll.Y != 0) Page(input.Scroll.Y > 0 ? -1 : 1);
        var b = s.Browser;
        if (b.CurrentFolder != _shownFolder || b.ShowAllImages != _shownAll || page != _shownPage) Rebuild();
        foreach (var (thumb, entry) in _tiles)
        {
            // A sprite marks the tile as settled, with its thumbnail or the failure icon, so only
            // the others are asked for.
            if (thumb.Sprite is not null) continue;
            // Null means failed or not ready yet; in the second case the tile stays clear and is
            // asked for again in the next frame.
            var tex = s.Thumbnails.Get(entry.FullPath);
            if (tex is not null)
            {
                thumb.Sprite = Sprite.Create(tex, new Vector2(0.5f));
                thumb.Color = ColorF.White;
            }
            else if (s.Thumbnails.Failed(entry.FullPath))
            {
                thumb.Sprite = FaceArt.Icon(FaceArt.Portrait);
                thumb.Color = Theme.TextSoft;
            }
        }
    }
}
