/*
 * Checks that Props.Get builds a keyed shape once per scene and that SceneContent.Release drops
 * the cached reference, observed through a WeakReference after a collection.
 */
using Quorvel.App.Content.Caches;
using Quorvel.App.Content.Stages;

namespace Quorvel.App.Tests.Content.Caches;

public sealed class SceneContentTests
{
    [Fact]
    public void Shapes_are_shared_within_a_scene_and_let_go_of_when_the_next_one_loads()
    {
        // A fresh key rules out a shape cached earlier in the same process.
        var key = "test-shape-" + Guid.NewGuid().ToString("N");
        var weak = BuildTwice(key);

        SceneContent.Release();
        GC.Collect();

        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// Without inlining, the local holding the shape is gone once this returns; inlined, it could
    /// keep the shape alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference BuildTwice(string key)
    {
        var first = Props.Get(key, b => b.Box(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One));
        Assert.Same(first, Props.Get(key, _ => Assert.Fail("built twice within a scene")));
        return new WeakReference(first);
    }
}
