using Quorvel.Integration.Tests.Video;

namespace Quorvel.Integration.Tests.Shutdown;

/// <summary>A recorded-dance theory that also works the window with xdotool: skipped, saying why, when something is missing.</summary>
public sealed class XdotoolVideoTheoryAttribute : TheoryAttribute
{
    public XdotoolVideoTheoryAttribute()
    {
        Skip = new VideoFactAttribute().Skip ?? (Xdotool.Available ? null : "xdotool is needed (apt-get install xdotool).");
    }
}
