namespace Quorvel.Integration.Tests.Window;

/// <summary>One window for every window test: raylib has a single window per process.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
