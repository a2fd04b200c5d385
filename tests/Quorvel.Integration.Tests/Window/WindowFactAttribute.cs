namespace Quorvel.Integration.Tests.Window;

/// <summary>A test on the real window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowFixture.NoDisplayReason is { } why) Skip = why;
    }
}
