namespace Quorvel.Integration.Tests.Window;

/// <summary>A table of cases on the real window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFixture.NoDisplayReason is { } why) Skip = why;
    }
}
