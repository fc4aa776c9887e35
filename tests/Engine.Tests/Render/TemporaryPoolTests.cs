/*
 * Checks how RenderTexture.GetTemporary and ReleaseTemporary hand textures out and take them back
 * through RenderTexturePool. The tests take, release and take again, then compare references,
 * which tells a reused texture from an equal new one. Frame() moves time on where the age of a
 * free texture matters. Counts are compared as exact numbers, so those tests rely on starting with
 * an empty pool.
 */
namespace Engine.Tests.Render;

/// <summary>The pool of temporary render textures.</summary>
public sealed class TemporaryPoolTests : HeadlessTestBase
{
    [Fact]
    public void A_released_temporary_is_handed_back_for_the_same_request_and_not_while_taken()
    {
        RenderTexture a = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture b = RenderTexture.GetTemporary(64, 32, 24);
        Assert.NotSame(a, b);

        RenderTexture.ReleaseTemporary(a);
        RenderTexture again = RenderTexture.GetTemporary(64, 32, 24);

        Assert.Same(a, again);
        // Three requests leave two textures: the third took a back, and Count includes textures
        // that are in use.
        Assert.Equal(2, RenderTexturePool.Count);
    }

    [Theory]
    [InlineData(32, 32, 24, RenderTextureFormat.ARGB32)]
    [InlineData(64, 64, 24, RenderTextureFormat.ARGB32)]
    [InlineData(64, 32, 0, RenderTextureFormat.ARGB32)]
    [InlineData(64, 32, 16, RenderTextureFormat.ARGB32)]
    [InlineData(64, 32, 24, RenderTextureFormat.ARGBHalf)]
    public void A_request_that_differs_in_size_depth_or_format_gets_another_texture(int w, int h, int depth, RenderTextureFormat format)
    {
        // Each row of data differs from this request in just one value, so a pool that ignored
        // that value would hand the released texture back.
        RenderTexture released = RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.ARGB32);
        RenderTexture.ReleaseTemporary(released);

        RenderTexture other = RenderTexture.GetTemporary(w, h, depth, format);

        Assert.NotSame(released, other);
        Assert.Equal((w, h, depth, format), (other.width, other.height, other.depth, other.format));
    }

    [Fact]
    public void Requests_are_normalised_so_equivalent_ones_share()
    {
        RenderTexture a = RenderTexture.GetTemporary(16, 16, 32, RenderTextureFormat.Default);
        RenderTexture.ReleaseTemporary(a);
        // Depth 32 and format Default must reduce to 24 and ARGB32 before the lookup, or this
        // request would miss a.
        RenderTexture b = RenderTexture.GetTemporary(16, 16, 24, RenderTextureFormat.ARGB32);
        Assert.Same(a, b);
        Assert.True(b.hasStencil);
    }

    [Fact]
    public void Free_temporaries_go_after_a_few_frames_taken_ones_stay()
    {
        RenderTexture free = RenderTexture.GetTemporary(8, 8);
        RenderTexture taken = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(free);

        // One frame more than the pool keeps a free texture; the taken one has to live through the
        // same frames.
        for (int i = 0; i < RenderTexturePool.FramesToKeep + 1; i++)
            Frame();

        Assert.True(free.IsDestroyed);
        Assert.False(taken.IsDestroyed);
        Assert.Equal(1, RenderTexturePool.Count);
    }

    [Fact]
    public void Reusing_within_the_frames_kept_keeps_a_temporary_alive()
    {
        RenderTexture t = RenderTexture.GetTemporary(8, 8);
        for (int i = 0; i < 10; i++)
        {
            RenderTexture.ReleaseTemporary(t);
            Frame();
            // Taking t back each time means it is never free for more than one frame.
            Assert.Same(t, RenderTexture.GetTemporary(8, 8));
        }
        Assert.False(t.IsDestroyed);
    }

    [Fact]
    public void Releasing_twice_or_releasing_a_texture_that_is_not_temporary_changes_nothing()
    {
        RenderTexture t = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(t);
        RenderTexture.ReleaseTemporary(t);
        RenderTexture.ReleaseTemporary(null);
        var own = new RenderTexture(8, 8, 0) { name = "own" };
        RenderTexture.ReleaseTemporary(own);

        Assert.Same(t, RenderTexture.GetTemporary(8, 8));
        // Had the second release put t in the pool twice, this request would give one texture to
        // two users.
        Assert.NotSame(t, RenderTexture.GetTemporary(8, 8));
        Assert.Contains(Debug.Entries, e => e.Text.Contains("'own' is not a temporary"));
        Assert.False(own.IsDestroyed);
    }
}
