using System.Collections;
using Quorvel.App.Tests.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Widgets;

public sealed class ToastMessageTests : IDisposable
{
    private readonly ShellHost _h = new(frameTime: 0.1f);
    private readonly toastMessage _toast;
    private readonly UIText _text;

    public ToastMessageTests()
    {
        _toast = _h.Add<toastMessage>("Toast");
        _text = _h.Game.CreateObject("ToastText").AddComponent<UIText>();
        _text.Object.SetActive(false);
        _toast.txt = _text;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>Frames until the control is off again, with the alpha it showed on each frame.</summary>
    private List<float> RunToEnd(double maxSeconds = 10)
    {
        var alphas = new List<float>();
        for (double t = 0; t < maxSeconds && _text.Object.ActiveSelf; t += _h.Host.FrameTime)
        {
            _h.Step();
            if (_text.Object.ActiveSelf) alphas.Add(_text.Color.A);
        }
        Assert.False(_text.Object.ActiveSelf, "the toast never ended");
        return alphas;
    }

    [Theory]
    [InlineData(2, 3.0)]
    [InlineData(0, 1.0)]
    [InlineData(4, 5.0)]
    public void A_toast_fades_in_holds_fades_out_in_black_and_ends_off_and_white(int duration, double total)
    {
        _toast.showToast("Hola ¿qué tal?", duration);
        Assert.True(_text.Object.ActiveSelf);
        Assert.Equal("Hola ¿qué tal?", _text.Text);
        var alphas = RunToEnd();

        // Up to a frame more per phase than the nominal time, never less.
        double shown = (alphas.Count + 1) * _h.Host.FrameTime;
        Assert.InRange(shown, total - 1e-6, total + 3 * _h.Host.FrameTime + 1e-6);
        int opaque = alphas.Count(a => a >= 1f);
        Assert.InRange(opaque * _h.Host.FrameTime, duration, duration + 2 * _h.Host.FrameTime + 1e-6);
        // Rises to 1, stays, falls; never outside 0..1.
        int peak = alphas.IndexOf(1f);
        for (int i = 1; i <= peak; i++) Assert.True(alphas[i] >= alphas[i - 1]);
        for (int i = alphas.LastIndexOf(1f) + 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1]);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(new ColorF(1, 1, 1, 1), _text.Color);
    }

    [Fact]
    public void ShowToast_with_only_a_text_holds_for_two_seconds()
    {
        _toast.showToast("Thanks");
        var alphas = RunToEnd();
        Assert.InRange(alphas.Count(a => a >= 1f) * 0.1, 2.0, 2.2 + 1e-6);
    }

    [Fact]
    public void A_frame_of_seven_tenths_ends_a_fade_in_with_alpha_one_in_one_step()
    {
        bool done = false;
        _text.Object.SetActive(true);
        _h.Step(0.1f);
        _toast.StartRoutine(Fade());
        float before = _text.Color.A;
        _h.Step(0.7f);
        Assert.True(before < 1f);
        Assert.Equal(1f, _text.Color.A);
        Assert.Equal(0f, _text.Color.R);
        _h.Step(0.1f);
        Assert.True(done); // nothing more to fade
        Assert.Equal(1f, _text.Color.A);

        IEnumerator Fade()
        {
            yield return _toast.fadeInAndOut(_text, true, 0.5f);
            done = true;
        }
    }

    [Fact]
    public void A_long_frame_also_cuts_a_fade_out_to_zero_and_the_toast_still_ends_white()
    {
        _toast.showToast("x", 0);
        _h.Step(0.7f); // fade-in over in one step
        _h.Step(0.7f); // no hold, fade-out in one step
        _h.Step(0.7f);
        Assert.False(_text.Object.ActiveSelf);
        Assert.Equal(new ColorF(1, 1, 1, 1), _text.Color);
    }

    [Fact]
    public void A_second_toast_runs_alongside_and_the_first_to_finish_switches_the_control_off()
    {
        _toast.showToast("first", 2);
        _h.Run(1.0);
        _toast.showToast("second", 2);
        Assert.Equal("second", _text.Text);
        var alphas = RunToEnd();
        // The first one's end (about 3 s after it began) is what turned the control off.
        Assert.InRange((alphas.Count + 1) * 0.1, 2.0 - 0.15, 2.0 + 0.35);
        _h.Run(3);
        Assert.False(_text.Object.ActiveSelf);
        Assert.Equal(new ColorF(1, 1, 1, 1), _text.Color);
    }
}
