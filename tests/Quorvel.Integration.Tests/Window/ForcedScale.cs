using Quorvel.Engine.Raylib;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Sets the window's render scale for one test and puts the automatic choice back after it.</summary>
internal sealed class ForcedScale : IDisposable
{
    private readonly RaylibHost _host;

    private ForcedScale(RaylibHost host) => _host = host;

    public static ForcedScale Set(RaylibHost host, float? scale)
    {
        host.Backend.RenderScale = scale;
        return new ForcedScale(host);
    }

    public void Dispose() => _host.Backend.RenderScale = null;
}
