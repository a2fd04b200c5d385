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

    /// <summary>"1 dancer" and "2 dancers".</summary>
    public UIButton? One, Two;
    /// <summary>With one dancer: the boy and the girl.</summary>
    public UIButton? Boy, Girl;
    /// <summary>With two dancers: boy + boy, boy + girl, girl + girl.</summary>
    public UIButton? BoyBoy, BoyGirl, GirlGirl;
    /// <summary>The character being edited.</summary>
    public UIButton? Character1, Character2;

    public SceneObject? CountToggle, PairPicker, CharacterTabs;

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
        c.CharacterTabs = BuildCharacterTabs(root, c, new Vector2(0.5f, 1f), new Vector2(0, -545));
        // Built outside a scene load the script is already enabled, so show the stored choice now.
        c.Refresh();
        return c;
    }

    /// <summary>The "1 dancer / 2 dancers" toggle. One dancer also makes character 1 the one being edited.</summary>
    public static SceneObject BuildCountToggle(SceneObject parent, SelectionControls c, Vector2 anchor, Vector2 position)
    {
        var g = parent.Game;
        var row = Ui.Rect(parent, "CountToggle", anchor, position, new Vector2(760, 120), new Vector2(0.5f));
        c.One = Ui.Button(row, "OneDancer", Texts.Pick(g, StageTexts.OneDancer), new Vector2(0, 0.5f), new Vector2(185, 0),
            new Vector2(370, 112), () => c.Choose(() => { c.selector?.SetNumPjs(1); c.selector?.SetPjActivo(1); }),
            ButtonStyle.Glass, Icons.Person, Theme.BodySize);
        c.Two = Ui.Button(row, "TwoDancers", Texts.Pick(g, StageTexts.TwoDancers), new Vector2(1, 0.5f), new Vector2(-185, 0),
            new Vector2(370, 112), () => c.Choose(() => c.selector?.SetNumPjs(2)), ButtonStyle.Glass, Icons.People, Theme.BodySize);
        Center(c.One);
        Center(c.Two);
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
        bool one = count == 1;
        Mark(One, one);
        Mark(Two, !one);
        foreach (var b in new[] { Boy, Girl }) b?.Object.SetActive(one);
        foreach (var b in new[] { BoyBoy, BoyGirl, GirlGirl }) b?.Object.SetActive(!one);
        Mark(Boy, p1 == 1);
        Mark(Girl, p1 != 1);
        Mark(BoyBoy, p1 == 1 && p2 == 1);
        Mark(BoyGirl, p1 == 1 && p2 != 1);
        Mark(GirlGirl, p1 != 1 && p2 != 1);
        CharacterTabs?.SetActive(!one);
        Mark(Character1, active == 1);
        Mark(Character2, active != 1);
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
