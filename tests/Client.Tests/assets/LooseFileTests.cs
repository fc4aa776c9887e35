/*
 * Checks how loose files are turned into texts, textures and sprites, and when a result is served
 * from memory. The constructor starts a world without bundles, and the tests write files
 * afterwards, which works because the web loader reads the disk when asked. A request that has to
 * read calls back after frames are stepped, while a cached one calls back inside the call. The
 * world's list of read URLs tells the two apart.
 */
using System.Text;
using Engine;
using static Client.Tests.Assets.BundleWorld;

namespace Client.Tests.Assets;

/// <summary>Loose texts, textures and sprites read from a root through the web loader over file URLs, and their
/// caches on the resource manager.</summary>
public sealed class LooseFileTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public LooseFileTests() => _world.Start();

    public void Dispose() => _world.Dispose();

    private static ResourceManager Rm => BundleWorld.Resources;

    /// <summary>
    /// Makes an image whose size is its only distinguishing mark; tests give each file a different
    /// size to see which one was loaded.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false);
        return texture.EncodeToPNG();
    }

    [Fact]
    public void A_missing_text_is_null_and_stays_null_at_once_without_another_read()
    {
        var received = new List<string?>();
        Rm.LoadText("texts/missing.txt", received.Add);
        // A first request does not call back inside the call, even for a missing file; the null
        // comes once frames are stepped.
        Assert.Empty(received);
        Step(2);
        Assert.Equal([null], received);

        // The file now exists, but the miss was cached: the second request gives null with no
        // frame stepped and no second read. A file that arrives later stays unseen under this
        // path.
        _world.WritePackagedFile("texts/missing.txt", Encoding.UTF8.GetBytes("arrived too late"));
        Rm.LoadText("texts/missing.txt", received.Add);

        Assert.Equal([null, null], received);
        Assert.Single(_world.Reads);
    }

    [Fact]
    public void A_text_is_read_once_from_the_packaged_root_and_then_served_from_memory()
    {
        // The text starts with a byte order mark, written as the bytes EF BB BF. The expected
        // string lacks it, so the loader has to strip it.
        _world.WritePackagedFile("texts/hello.txt", Encoding.UTF8.GetBytes("\uFEFFhello 你好"));
        // A different text under the same path in the persistent root; receiving it would mean
        // that the wrong root was read.
        _world.WritePersistentFile("texts/hello.txt", Encoding.UTF8.GetBytes("the persistent copy"));
        var received = new List<string?>();

        Rm.LoadText("texts/hello.txt", received.Add);
        Step(2);
        Rm.LoadText("texts/hello.txt", received.Add);

        Assert.Equal(["hello 你好", "hello 你好"], received);
        Assert.Equal(["file://" + _world.Env.Packaged + "/texts/hello.txt"], _world.Reads);
    }

    [Theory]
    [InlineData("a#b.txt")]
    [InlineData("a%20b.txt")]
    [InlineData("a b?.txt")]
    [InlineData("100%.txt")]
    public void File_names_are_taken_literally_and_never_decoded(string file)
    {
        _world.WritePackagedFile("texts/" + file, Encoding.UTF8.GetBytes("literal " + file));
        // A decoy for decoding: if "a%20b.txt" were unescaped, the path would lead to this file
        // and the result would be "decoded". With "a#b.txt", treating the rest as a fragment would
        // look for a file named "a".
        _world.WritePackagedFile("texts/a b.txt", Encoding.UTF8.GetBytes("decoded"));
        string? received = "unset";

        Rm.LoadText("texts/" + file, t => received = t);
        Step(2);

        Assert.Equal("literal " + file, received);
    }

    [Theory]
    [InlineData("/root/", "a.txt", "file:///root/a.txt")]
    [InlineData("file:///root/", "a.txt", "file:///root/a.txt")]
    [InlineData("/root/", "x/file://y.txt", "/root/x/file://y.txt")]
    [InlineData("C:/data/", "a.txt", "file://C:/data/a.txt")]
    [InlineData("/root/", null, "file:///root/")]
    public void The_file_URL_is_root_and_path_with_file_scheme_unless_the_text_holds_one(string root, string? path, string url) =>
        Assert.Equal(url, ResourceManager.FileUrl(root, path));

    /// <summary>
    /// The error is set as soon as the loader is constructed, but isDone stays false until frames
    /// are stepped, so code that polls isDone treats failure like success. Text and bytes are empty
    /// rather than null, and http URLs are refused too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file://")]
    [InlineData("http://127.0.0.1/a.txt")]
    [InlineData("/plain/path/a.txt")]
    [InlineData("file:///no/such/folder/a.txt")]
    public void The_web_loader_fails_soft_on_what_it_cannot_read_and_is_done_a_frame_later(string? url)
    {
        var loader = new WebLoader(url);

        Assert.NotNull(loader.error);
        Assert.Equal("", loader.text);
        Assert.Empty(loader.bytes);
        Assert.False(loader.LoadImageIntoTexture(new Texture2D(1, 1)));
        Assert.False(loader.isDone);
        Step(2);
        Assert.True(loader.isDone);
    }

    [Fact]
    public void Persistent_textures_are_read_every_time_and_packaged_ones_once()
    {
        // The two roots hold the same path with different sizes, 4 by 2 and 3 by 5, so the size of
        // a texture tells which root it came from.
        _world.WritePersistentFile("img/p.png", Png(4, 2));
        _world.WritePackagedFile("img/p.png", Png(3, 5));
        var persistent = new List<Engine.Object?>();
        var packaged = new List<Engine.Object?>();

        Rm.LoadImageTexture(true, "img/p.png", persistent.Add);
        Rm.LoadImageTexture(true, "img/p.png", persistent.Add);
        Rm.LoadImageTexture(false, "img/p.png", packaged.Add);
        Step(2);
        // No frame is stepped after this request, so it must be answered from the cache at once.
        Rm.LoadImageTexture(false, "img/p.png", packaged.Add);

        Assert.Equal(2, persistent.Count);
        Assert.NotSame(persistent[0], persistent[1]);
        Assert.All(persistent, t => Assert.Equal((4, 2), (((Texture2D)t!).width, ((Texture2D)t!).height)));
        Assert.Equal(2, packaged.Count);
        Assert.Same(packaged[0], packaged[1]);
        Assert.Equal((3, 5), (((Texture2D)packaged[0]!).width, ((Texture2D)packaged[0]!).height));
        // Two persistent reads and one packaged read; the second packaged request adds none.
        Assert.Equal(3, _world.Reads.Count);
    }

    /// <summary>
    /// Null content means that no file is written, so the read fails; the other case reads well but
    /// does not decode. Both must end in the same cached null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("this is not a picture")]
    public void A_texture_that_cannot_be_read_or_decoded_is_null_and_cached_as_null(string? content)
    {
        if (content != null)
            _world.WritePackagedFile("img/bad.png", Encoding.UTF8.GetBytes(content));
        var received = new List<Engine.Object?>();

        Rm.LoadImageTexture(false, "img/bad.png", received.Add);
        Step(2);
        Rm.LoadImageTexture(false, "img/bad.png", received.Add);
        Rm.LoadImageSprite("img/bad.png", received.Add);
        Step(2);

        Assert.Equal([null, null, null], received);
        // One read for the first texture request and one for the sprite. The second texture
        // request used the cached null, while the sprite load does not look in the texture cache.
        Assert.Equal(2, _world.Reads.Count);
    }

    /// <summary>
    /// Both requests start before either has finished, so neither finds a cached sprite and each
    /// reads the file, two reads in all. The first sprite to arrive stays in the cache and the
    /// second does not replace it, as the third request shows.
    /// </summary>
    [Fact]
    public void Two_overlapping_sprite_loads_each_get_their_own_sprite_and_the_first_is_kept()
    {
        _world.WritePackagedFile("img/s.png", Png(40, 20));
        var received = new List<Engine.Object?>();

        Rm.LoadImageSprite("img/s.png", received.Add);
        Rm.LoadImageSprite("img/s.png", received.Add);
        Step(2);
        Rm.LoadImageSprite("img/s.png", received.Add);

        Assert.Equal(3, received.Count);
        Assert.NotSame(received[0], received[1]);
        Assert.Same(received[0], received[2]);
        Assert.Equal(2, _world.Reads.Count);
        var sprite = (Sprite)received[0]!;
        // For the 40 by 20 image the sprite covers the whole texture, and its pivot is the centre
        // in pixels, 40 / 2 = 20 and 20 / 2 = 10.
        Assert.Equal(new Rect(0f, 0f, 40f, 20f), sprite.rect);
        Assert.Equal(new Vector2(20f, 10f), sprite.pivot);
        Assert.Equal(100f, sprite.pixelsPerUnit);
        Assert.Equal(new Vector4(8f, 8f, 8f, 8f), sprite.border);
        Assert.Equal((40, 20), (sprite.texture.width, sprite.texture.height));
    }

    /// <summary>
    /// Callers must not wait on this callback: five frames pass and it has not run.
    /// </summary>
    [Fact]
    public void The_agent_video_never_calls_back()
    {
        int calls = 0;
        Rm.LoadAgentVideo("agent/login_show.mp4", _ => calls++);
        Step(5);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Without_a_module_loose_loads_give_null_at_once_and_log()
    {
        Rm.DestroyAssetBundleModule();
        var received = new List<object?>();

        Rm.LoadText("texts/a.txt", t => received.Add(t));
        Rm.LoadImageTexture(false, "img/a.png", received.Add);
        Rm.LoadImageSprite("img/a.png", received.Add);

        Assert.Equal([null, null, null], received);
        Assert.Equal(3, Errors().Count(e => e.Contains("the asset-bundle module does not exist")));
        Step(2);
        Rm.InitLoader(_world.Manager);
        // The same path was asked for while no module existed. That null must not have been
        // cached, or this load would give null instead of "now".
        _world.WritePackagedFile("texts/a.txt", Encoding.UTF8.GetBytes("now"));
        string? text = null;
        Rm.LoadText("texts/a.txt", t => text = t);
        Step(2);
        Assert.Equal("now", text);
    }
}
