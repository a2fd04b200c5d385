/*
 * Checks which "more apps" buttons activarBotones switches on: those in a static list, which a
 * button joins only once it has started. The list is shared by the whole process, so it is emptied
 * before and after each test.
 */
using Quorvel.App.Ads.House;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Ads.House;

public sealed class MoreAppsTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);

    public MoreAppsTests() => MoreAppsIOSController.listaBotonesMoreapps.Clear();

    public void Dispose()
    {
        _h.Dispose();
        MoreAppsIOSController.listaBotonesMoreapps.Clear();
    }

    private SceneObject Button(string name, bool startsOn)
    {
        SceneObject o = null!;
        // Switching the button off inside the same build keeps it from ever starting, so it never
        // enters the list.
        _h.Game.Build(() =>
        {
            o = _h.Game.CreateObject(name);
            o.AddComponent<MoreAppsIOSController>();
            o.SetActive(startsOn);
        });
        return o;
    }

    [Fact]
    public void Only_buttons_that_started_and_still_exist_are_switched_on_together()
    {
        var kept = Button("kept", startsOn: true);
        var unloaded = Button("unloaded", startsOn: true);
        var neverOn = Button("never on", startsOn: false);
        _h.Step();
        // Switched off only after it started, so it stays listed and can come back on.
        kept.SetActive(false);
        _h.Game.Destroy(unloaded);
        _h.Step();

        MoreAppsIOSController.activarBotones();
        Assert.True(kept.ActiveSelf);
        Assert.False(neverOn.ActiveSelf);
        Assert.Equal([kept], MoreAppsIOSController.listaBotonesMoreapps);
    }
}
