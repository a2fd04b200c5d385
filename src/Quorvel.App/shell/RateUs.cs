using System.Collections;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Shell;

/// <summary>The five-star rating dialog: a star, then send; four or five stars open the store page; a thank-you toast closes it.</summary>
public sealed class RateUs : Component, IBackTarget
{
    public const string DefaultTitle = "Rate Us";
    public const string DefaultDescription = "Do you like the app? If you liked it we would love you to rate us with 5 stars.";
    public const string DefaultCancel = "Cancel";
    public const string DefaultSend = "Send";

    /// <summary>The thank-you lines for one to five stars.</summary>
    public static readonly string[] DefaultMessages =
    [
        "We are sorry. We will try to improve :(",
        ":( we still have a lot to improve. Thanks for the feedbak.",
        "Wow, we still have to improve. Thanks for the feedbak. :)",
        "Thanks for the feedback. We are glad you like it and we will try to improve it :)",
        "Great! It makes us happy that you like it! :)",
    ];

    /// <summary>Colour of the labels and stars: RGBA (1, 135, 95, 255).</summary>
    public static readonly ColorF AccentColor = new(1 / 255f, 135 / 255f, 95 / 255f, 1f);

    public List<UIButton> stars = new();
    public UIText? title;
    public UIText? description;
    public UIText? btn_send_text;
    public UIText? btn_cancel;
    public toastMessage? thanks;
    public SceneObject? mainMessageCanvas;
    public SceneObject? btn_send;
    public SceneObject? fondo;
    public Sprite? estrellaSin;
    public Sprite? estrellaCon;
    public Sprite? fondoSprite1;
    public Sprite? fondoSprite2;
    public string urlAndroid = "market://details?id=com.zobrin.vattel";
    /// <summary>The iOS store's link; kept as the scene sets it, no operation opens it.</summary>
    public string urlIOs = "itms-apps://itunes.apple.com/app/id2605731949";
    public List<LanguageText> languagesTexts = new();

    private bool _setUp;

    /// <summary>Whether the first showing's set-up has run.</summary>
    public bool IsSetUp => _setUp;

    public override void OnEnable()
    {
        Game.BackStack.Push(this);
        if (_setUp) return;
        _setUp = true;
        SetUp();
    }

    public override void OnDisable() => Game.BackStack.Remove(this);

    /// <summary>Escape cancels, as the cancel button does.</summary>
    public void OnBack()
    {
        // While its thank-you closing runs the dialog finishes on its own; cutting it short would leave it broken.
        if (mainMessageCanvas is null || mainMessageCanvas.ActiveSelf) CloseRateUs();
    }

    private void SetUp()
    {
        foreach (var s in stars) SetStar(s, estrellaSin);
        mainMessageCanvas?.SetActive(true);
        SetBackdrop(fondoSprite1);

        string t = DefaultTitle, d = DefaultDescription, c = DefaultCancel, send = DefaultSend;
        foreach (var e in EntriesInForce())
        {
            t = e.Tittle;
            d = e.Description;
            c = e.Cancel;
            send = e.Send;
        }
        if (title is not null) title.Text = t;
        if (description is not null) description.Text = d;
        if (btn_cancel is not null) btn_cancel.Text = c;
        if (btn_send_text is not null) btn_send_text.Text = send;

        if (btn_send_text is not null) btn_send_text.Color = AccentColor;
        if (btn_cancel is not null) btn_cancel.Color = AccentColor;
        foreach (var s in stars)
            if (s.Object.GetComponent<UIImage>() is { } img) img.Color = AccentColor;
        if (fondo?.GetComponent<UIImage>() is { } back) back.Color = ColorF.White;
    }

    public void StarPressed(int num)
    {
        for (int i = 0; i < stars.Count; i++) SetStar(stars[i], i < num ? estrellaCon : estrellaSin);
        SetBackdrop(fondoSprite2);
        btn_send?.SetActive(true);
        Game.Store.SetInt(StoredKeys.RateToSend, num);
        Game.Store.Save();
    }

    public void SendRate()
    {
        Game.Store.SetInt(StoredKeys.IsRated, 1);
        Game.Store.Save();
        if (Game.Store.GetInt(StoredKeys.RateToSend, 1) > 3) StoreLinks.Open(Game, urlAndroid);
        StartRoutine(closeRateUsEnumerator());
    }

    public void CloseRateUs()
    {
        btn_send?.SetActive(true);
        foreach (var s in stars) SetStar(s, estrellaSin);
        Object.SetActive(false);
    }

    public IEnumerator closeRateUsEnumerator()
    {
        mainMessageCanvas?.SetActive(false);
        int r = Game.Store.GetInt(StoredKeys.RateToSend, 1);
        var messages = Messages();
        string message = r is >= 1 and <= 4 ? messages[r - 1] : messages[4];
        thanks?.showToast(message, 2);
        yield return new WaitForSeconds(3f);
        Game.Store.SetInt(StoredKeys.RateToSend, 1);
        Game.Store.Save();
        CloseRateUs();
        mainMessageCanvas?.SetActive(true);
    }

    /// <summary>The five thank-you lines in force: built-in English, else entry 0, then every entry of the device language.</summary>
    public string[] Messages()
    {
        var m = (string[])DefaultMessages.Clone();
        foreach (var e in EntriesInForce())
            m = [e.Mssg1star, e.Mssg2star, e.Mssg3star, e.Mssg4star, e.Mssg5star];
        return m;
    }

    /// <summary>Entry 0, then every entry whose language is the device's, in list order (the last one wins).</summary>
    private IEnumerable<LanguageText> EntriesInForce()
    {
        if (languagesTexts.Count == 0) yield break;
        yield return languagesTexts[0];
        foreach (var e in languagesTexts)
            if (IsDeviceLanguage(e.Lang)) yield return e;
    }

    private bool IsDeviceLanguage(string lang) =>
        lang == Game.Device.LanguageCode || lang == Game.Device.SystemLanguage;

    private static void SetStar(UIButton star, Sprite? sprite)
    {
        if (star.Object.GetComponent<UIImage>() is { } img) img.Sprite = sprite;
    }

    private void SetBackdrop(Sprite? sprite)
    {
        if (fondo?.GetComponent<UIImage>() is { } img) img.Sprite = sprite;
    }
}
