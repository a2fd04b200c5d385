using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Cast;

/// <summary>
/// The dancer choice controls of the face scene, bound to a <see cref="SelectorImgCanvas"/>: how many
/// dancers, the boy/girl pair, and which character's face is being framed. Every button shows the
/// stored choice; the controls refresh after each press and whenever they are shown.
/// </summary>
public sealed class SelectionControls : Component
{
    public SelectorImgCanvas? selector;

    /// <summary>"1 dancer", "2 dancers" and "Group".</summary>
    public UIButton? One, Two, Group;
    /// <summary>With a group: its size, 3, 4 or 5.</summary>
    public UIButton?[] GroupSizes = new UIButton?[3];
    /// <summary>With a group: each dancer's boy/girl switch, dancer 1 first.</summary>
    public UIButton?[] GroupKinds = new UIButton?[FaceSlots.MaxFaces];
    /// <summary>The tabs of faces 3 to 5, shown with a group.</summary>
    public UIButton? Character3, Character4, Character5;
    /// <summary>With one dancer: the boy and the girl.</summary>
    public UIButton? Boy, Girl;
    /// <summary>With two dancers: boy + boy, boy + girl, girl + girl.</summary>
    public UIButton? BoyBoy, BoyGirl, GirlGirl;
    /// <summary>The character being edited.</summary>
    public UIButton? Character1, Character2;

    public SceneObject? CountToggle, PairPicker, GroupPicker, CharacterTabs;

    /// <summary>Height of the whole block in layout units.</summary>
    public const float Height = 640f;

    /// <summary>
    /// Builds the three rows under the top of <paramref name="canvas"/> (count, pairs, tabs) and binds
    /// them to <paramref name="selector"/>. Move the returned object's rectangle to place the block.
    /// </summary>
    public static SelectionControls Build(SceneObject canvas, SelectorImgCanvas selector)
    {
        var root = Ui.Rect(canvas, "SelectionControls", new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(1080, Height), new Vector2(0.5f, 1f));
        var c = root.AddComponent<SelectionControls>();
        c.selector = selector;
        c.CountToggle = BuildCountToggle(root, c, new Vector2(0.5f, 1f), new Vector2(0, -60));
        c.PairPicker = BuildPairPicker(root, c, new Vector2(0.5f, 1f), new Vector2(0, -265));
        c.GroupPicker = BuildGroupPicker(root, c, new Vector2(0.5f, 1f), new Vector2(0, -265));
        c.CharacterTabs = BuildCharacterTabs(root, c, new Vector2(0.5f, 1f), new Vector2(0, -545));
        // Built outside a scene load the script is already enabled, so show the stored choice now.
        c.Refresh();
        return c;
    }

    /// <summary>The "1 dancer / 2 dancers / Group" toggle. One dancer also makes character 1 the one being edited.</summary>
    public static SceneObject BuildCountToggle(SceneObject parent, SelectionControls c, Vector2 anchor, Vector2 position)
    {
        var g = parent.Game;
        var row = Ui.Rect(parent, "CountToggle", anchor, position, new Vector2(1020, 120), new Vector2(0.5f));
        c.One = Ui.Button(row, "OneDancer", Texts.Pick(g, StageTexts.OneDancer), new Vector2(0.5f), new Vector2(-345, 0),
            new Vector2(330, 112), () => c.Choose(() => { c.selector?.SetGrupo(0); c.selector?.SetNumPjs(1); c.selector?.SetPjActivo(1); }),
            ButtonStyle.Glass, Icons.Person, Theme.BodySize);
        c.Two = Ui.Button(row, "TwoDancers", Texts.Pick(g, StageTexts.TwoDancers), new Vector2(0.5f), new Vector2(0, 0),
            new Vector2(330, 112), () => c.Choose(() => { c.selector?.SetGrupo(0); c.selector?.SetNumPjs(2); ActiveWithin(c, 2); }),
            ButtonStyle.Glass, Icons.People, Theme.BodySize);
        c.Group = Ui.Button(row, "GroupDancers", Texts.Pick(g, StageTexts.Group), new Vector2(0.5f), new Vector2(345, 0),
            new Vector2(330, 112), () => c.Choose(() => c.selector?.SetGrupo(Math.Max(FaceSlots.MinGroup, FaceSlots.GroupSize(g)))),
            ButtonStyle.Glass, Icons.People, Theme.BodySize);
        Center(c.One);
        Center(c.Two);
        Center(c.Group);
        return row;
    }

    /// <summary>Leaving a group keeps the face being edited among the dancers left.</summary>
    private static void ActiveWithin(SelectionControls c, int count)
    {
        if (c.Game.Store.GetInt(StoredKeys.PjActivo, 1) > count) c.selector?.SetPjActivo(1);
    }

    /// <summary>A group's size (3, 4, 5) and, under it, a boy/girl switch per dancer.</summary>
    public static SceneObject BuildGroupPicker(SceneObject parent, SelectionControls c, Vector2 anchor, Vector2 position)
    {
        var row = Ui.Rect(parent, "GroupPicker", anchor, position, new Vector2(1000, 230), new Vector2(0.5f));
        for (int i = 0; i < c.GroupSizes.Length; i++)
        {
            int size = FaceSlots.MinGroup + i;
            var b = Ui.Button(row, "GroupSize" + size, size.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 1f),
                new Vector2((i - 1) * 150, -40), new Vector2(130, 76), () => c.Choose(() => c.selector?.SetGrupo(size)), ButtonStyle.Glass,
                null, Theme.BodySize);
            Center(b);
            c.GroupSizes[i] = b;
        }
        for (int n = 1; n <= FaceSlots.MaxFaces; n++)
        {
            int dancer = n;
            var b = Ui.Button(row, "GroupKind" + n, "", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(140, 140),
                () => c.Choose(() => c.selector?.SetKind(dancer, FaceSlots.Kind(c.Game, dancer) == 1 ? 2 : 1)), ButtonStyle.Light);
            Center(b);
            var img = Ui.Image(b.Object.Find("Face")!, "Avatar", new Vector2(0.5f), new Vector2(-10, 10), new Vector2(100), ColorF.White,
                Art.Avatar(1), Engine.UI.ImageShape.Ellipse);
            img.RaycastTarget = false;
            var number = Ui.Text(b.Object.Find("Face")!, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(1, 0),
                new Vector2(-22, 24), new Vector2(40, 40), Theme.SmallSize, Theme.TextDark, font: "bold");
            number.RaycastTarget = false;
            c.GroupKinds[n - 1] = b;
        }
        return row;
    }

    /// <summary>The kinds: boy or girl for one dancer, the three pairs for two.</summary>
    public static SceneObject BuildPairPicker(SceneObject parent, SelectionControls c, Vector2 anchor, Vector2 position)
    {
        var row = Ui.Rect(parent, "PairPicker", anchor, position, new Vector2(1000, 230), new Vector2(0.5f));
        c.Boy = KindCard(row, "Boy", -130, [1], () => c.Choose(() => c.selector?.SetChico()));
        c.Girl = KindCard(row, "Girl", 130, [2], () => c.Choose(() => c.selector?.SetChica()));
        c.BoyBoy = KindCard(row, "BoyBoy", -310, [1, 1], () => c.Choose(() => c.selector?.SetChico()));
        c.BoyGirl = KindCard(row, "BoyGirl", 0, [1, 2], () => c.Choose(() => c.selector?.SetChicoChica()));
        c.GirlGirl = KindCard(row, "GirlGirl", 310, [2, 2], () => c.Choose(() => c.selector?.SetChica()));
        return row;
    }

    /// <summary>The tabs of the two characters, each with the avatar of its kind.</summary>
    public static SceneObject BuildCharacterTabs(SceneObject parent, SelectionControls c, Vector2 anchor, Vector2 position)
    {
        var g = parent.Game;
        var row = Ui.Rect(parent, "CharacterTabs", anchor, position, new Vector2(760, 110), new Vector2(0.5f));
        c.Character1 = Ui.Button(row, "Character1", Texts.Pick(g, StageTexts.Face1), new Vector2(0, 0.5f), new Vector2(185, 0),
            new Vector2(370, 104), () => c.Choose(() => c.selector?.SetPjActivo(1)), ButtonStyle.Glass, Icons.Face, Theme.BodySize);
        c.Character2 = Ui.Button(row, "Character2", Texts.Pick(g, StageTexts.Face2), new Vector2(1, 0.5f), new Vector2(-185, 0),
            new Vector2(370, 104), () => c.Choose(() => c.selector?.SetPjActivo(2)), ButtonStyle.Glass, Icons.Face, Theme.BodySize);
        var more = new UIButton[3];
        for (int n = 3; n <= FaceSlots.MaxFaces; n++)
        {
            int face = n;
            more[n - 3] = Ui.Button(row, "Character" + n, Texts.Pick(g, FaceTexts.FacePrefix) + n, new Vector2(0.5f), Vector2.Zero,
                new Vector2(150, 104), () => c.Choose(() => c.selector?.SetPjActivo(face)), ButtonStyle.Glass, null, Theme.SmallSize);
            Center(more[n - 3]);
        }
        (c.Character3, c.Character4, c.Character5) = (more[0], more[1], more[2]);
        Center(c.Character1);
        Center(c.Character2);
        return row;
    }

    public override void OnEnable() => Refresh();

    /// <summary>Shows the stored choice on every control.</summary>
    public void Refresh()
    {
        var s = Game.Store;
        int count = s.GetInt(StoredKeys.NumCharacters, 1);
        int p1 = s.GetInt(StoredKeys.Personaje1, 1), p2 = s.GetInt(StoredKeys.Personaje2, 1);
        int active = s.GetInt(StoredKeys.PjActivo, 1);
        int group = FaceSlots.GroupSize(Game);
        bool one = count == 1 && group == 0;
        Mark(One, one);
        Mark(Two, !one && group == 0);
        Mark(Group, group > 0);
        PairPicker?.SetActive(group == 0);
        GroupPicker?.SetActive(group > 0);
        RefreshGroup(group, active);
        foreach (var b in new[] { Boy, Girl }) b?.Object.SetActive(one);
        foreach (var b in new[] { BoyBoy, BoyGirl, GirlGirl }) b?.Object.SetActive(!one);
        Mark(Boy, p1 == 1);
        Mark(Girl, p1 != 1);
        Mark(BoyBoy, p1 == 1 && p2 == 1);
        Mark(BoyGirl, p1 == 1 && p2 != 1);
        Mark(GirlGirl, p1 != 1 && p2 != 1);
        CharacterTabs?.SetActive(!one);
        if (group == 0)
        {
            Mark(Character1, active == 1);
            Mark(Character2, active != 1);
        }
    }

    /// <summary>The group's rows and the face tabs: as many as the group has dancers, each showing its own choice.</summary>
    private void RefreshGroup(int group, int active)
    {
        for (int i = 0; i < GroupSizes.Length; i++) Mark(GroupSizes[i], group == FaceSlots.MinGroup + i);
        for (int n = 1; n <= GroupKinds.Length; n++)
        {
            if (GroupKinds[n - 1] is not { } b) continue;
            bool shown = n <= group;
            b.Object.SetActive(shown);
            if (!shown) continue;
            b.Object.GetComponent<UIRect>()!.AnchoredPosition = new Vector2((n - 1 - (group - 1) / 2f) * 170, 70);
            if (b.Object.Find("Face/Avatar")?.GetComponent<UIImage>() is { } img) img.Sprite = Art.Avatar(FaceSlots.Kind(Game, n));
        }
        var tabs = new[] { Character1, Character2, Character3, Character4, Character5 };
        for (int n = 1; n <= tabs.Length; n++)
        {
            if (tabs[n - 1] is not { } tab) continue;
            var r = tab.Object.GetComponent<UIRect>()!;
            if (group == 0)
            {
                if (n > 2) tab.Object.SetActive(false);
                else
                {
                    tab.Object.SetActive(true);
                    // The pair's tabs as they were built: each half of the row.
                    r.AnchorMin = r.AnchorMax = new Vector2(n == 1 ? 0 : 1, 0.5f);
                    r.AnchoredPosition = new Vector2(n == 1 ? 185 : -185, 0);
                    r.SizeDelta = new Vector2(370, 104);
                    Compact(tab, false);
                }
                continue;
            }
            bool shown = n <= group;
            tab.Object.SetActive(shown);
            if (!shown) continue;
            float width = 760f / group;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f);
            r.AnchoredPosition = new Vector2((n - 1 - (group - 1) / 2f) * width, 0);
            r.SizeDelta = new Vector2(width - 10, 104);
            if (n <= 2) Compact(tab, true);
            Mark(tab, active == n);
        }
    }

    private readonly Dictionary<UIButton, (Vector2 Position, Vector2 Size, float FontSize)> _wide = new();

    /// <summary>A face tab without its icon and with a smaller label, for a group's narrow tabs; back as built otherwise.</summary>
    private void Compact(UIButton tab, bool compact)
    {
        if (Ui.LabelOf(tab) is not { Rect: { } rect } label) return;
        if (!_wide.TryGetValue(tab, out var wide)) _wide[tab] = wide = (rect.AnchoredPosition, rect.SizeDelta, label.FontSize);
        tab.Object.Find("Face/Icon")?.SetActive(!compact);
        rect.AnchoredPosition = compact ? Vector2.Zero : wide.Position;
        rect.SizeDelta = compact ? tab.Object.GetComponent<UIRect>()!.SizeDelta - new Vector2(24, 16) : wide.Size;
        label.FontSize = compact ? Theme.SmallSize : wide.FontSize;
    }

    private void Choose(Action write)
    {
        write();
        Refresh();
    }

    private static void Mark(UIButton? b, bool chosen)
    {
        if (b is null) return;
        bool card = b.Object.Find("Face/Avatar1") is not null;
        Ui.SetStyle(b, chosen ? ButtonStyle.Accent : card ? ButtonStyle.Light : ButtonStyle.Glass);
        if (b.Object.Find("Face/Tick") is { } tick) tick.SetActive(chosen);
    }

    private static void Center(UIButton b) => b.SetPivot(new Vector2(0.5f));

    private static UIButton KindCard(SceneObject row, string name, float x, int[] kinds, Action onClick)
    {
        var b = Ui.Button(row, name, "", new Vector2(0.5f), new Vector2(x, 0), new Vector2(kinds.Length == 1 ? 230 : 280, 220),
            onClick, ButtonStyle.Light);
        var face = b.Object.Find("Face")!;
        float size = kinds.Length == 1 ? 170 : 150;
        for (int i = 0; i < kinds.Length; i++)
        {
            float dx = kinds.Length == 1 ? 0 : (i == 0 ? -58 : 58);
            var img = Ui.Image(face, "Avatar" + (i + 1), new Vector2(0.5f), new Vector2(dx, 0), new Vector2(size), ColorF.White,
                Art.Avatar(kinds[i]), Engine.UI.ImageShape.Ellipse);
            img.RaycastTarget = false;
        }
        var tick = Ui.Image(face, "Tick", new Vector2(1, 1), new Vector2(-8, -8), new Vector2(64), Theme.Primary, null, Engine.UI.ImageShape.Ellipse);
        tick.RaycastTarget = false;
        tick.SetPivot(new Vector2(0.5f));
        Ui.Icon(tick.Object, "Check", Icons.Check, new Vector2(0.5f), Vector2.Zero, 44, Theme.TextLight);
        return b;
    }
}
