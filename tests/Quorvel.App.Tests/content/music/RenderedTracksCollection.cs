/*
 * Gives the test classes that name this collection one common RenderedTracks instance.
 */
namespace Quorvel.App.Tests.Content.Music;

[CollectionDefinition(Name)]
public sealed class RenderedTracksCollection : ICollectionFixture<RenderedTracks>
{
    public const string Name = "Rendered tracks";
}
