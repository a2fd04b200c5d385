using Quorvel.App.Content.Music;
using Quorvel.Synth;

namespace Quorvel.App.Tests.Content.Music;

/// <summary>The renders' work arrays: every track-length request is served by the same arrays,
/// whatever the track, other lengths are not padded to a track, and a rented array is zero where it
/// was asked for.</summary>
public sealed class WorkBufferPoolTests
{
    private static readonly int Longest = MusicLibrary.Tracks.Max(t => t.FrameCount);
    private static readonly int Shortest = MusicLibrary.Tracks.Min(t => t.FrameCount);

    [Fact]
    public void An_array_given_back_serves_a_longer_track_and_comes_back_zeroed()
    {
        var pool = new WorkBufferPool(Longest);
        var a = pool.Rent(Shortest);
        Assert.True(a.Length >= Longest, "a track-length array should be long enough for every track");
        a.AsSpan(0, Shortest).Fill(0.5f);
        pool.Return(a);

        var b = pool.Rent(Longest);
        Assert.Same(a, b);
        Assert.True(b.AsSpan(0, Longest).IndexOfAnyExcept(0f) < 0);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(70_000)]
    [InlineData(600_000)] // large, but not track length: made to measure
    public void Other_lengths_are_not_padded_to_a_track_and_come_back_zeroed(int length)
    {
        var pool = new WorkBufferPool(Longest);
        var a = pool.Rent(length);
        Assert.InRange(a.Length, length, 2 * length);
        Assert.True(a.AsSpan(0, length).IndexOfAnyExcept(0f) < 0);
        a.AsSpan(0, length).Fill(1f);
        pool.Return(a);
        var again = pool.Rent(length);
        Assert.Same(a, again);
        Assert.True(again.AsSpan(0, length).IndexOfAnyExcept(0f) < 0);
    }

    [Fact]
    public void A_large_array_is_not_spent_on_a_request_under_half_its_length()
    {
        var pool = new WorkBufferPool(Longest);
        var track = pool.Rent(Longest);
        pool.Return(track);
        var third = pool.Rent(Longest / 3);
        Assert.NotSame(track, third);
        Assert.Same(track, pool.Rent(Longest));
    }
}
