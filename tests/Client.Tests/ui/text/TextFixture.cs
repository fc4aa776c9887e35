using System.Text;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>
/// A fresh engine and client for the rich-text tests: fake loads, emoticon packs that can be loaded from made-up
/// bundles, an overlay canvas and helpers for sprites and bundles. Put back when disposed.
/// </summary>
public abstract class TextFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    private static int s_bundles;

    internal readonly FakeUiAssetLoads Loads = new();

    protected TextFixture()
    {
        ClientTestEnvironment.ResetAll();
        RenderAssets.Register();
        EmotionManager.ResetForTests();
        UiAssetLoads.Current = Loads;
        Debug.Clear();
    }

    public virtual void Dispose()
    {
        UiAssetLoads.Current = null!;
        EmotionManager.ResetForTests();
        ClientTestEnvironment.ResetAll();
    }

    protected static EmotionManager Emotions => EmotionManager.Instance;

    protected static void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(dt);
    }

    protected static string[] Errors() =>
        Debug.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Text).ToArray();

    /// <summary>PNG bytes of a plain picture.</summary>
    protected static byte[] Png(int w, int h, Color32 colour)
    {
        var tex = new Texture2D(w, h);
        var px = new Color32[w * h];
        Array.Fill(px, colour);
        tex.SetPixels32(px);
        return tex.EncodeToPNG();
    }

    protected static Sprite MakeSprite(string name, int w, int h)
    {
        var tex = new Texture2D(w, h) { name = name };
        Sprite sprite = Sprite.Create(tex, new Engine.Rect(0f, 0f, w, h), new Vector2(0.5f, 0.5f))!;
        sprite.name = name;
        return sprite;
    }

    /// <summary>A bundle in memory with text assets (name → text) and sprites (frame names → PNG of 4 × 4).</summary>
    protected static AssetBundle Bundle(IEnumerable<(string Name, string Text)> texts, IEnumerable<string> sprites)
    {
        var writer = new AssetBundleWriter($"assets/test/b{++s_bundles}.vessarn");
        foreach (var (name, text) in texts)
            writer.Add("Assets/" + name + ".txt", AssetTypeRegistry.TextAssetType, Encoding.UTF8.GetBytes(text));
        foreach (string sprite in sprites)
            writer.Add("Assets/" + sprite + ".png", RenderAssets.SpriteType, Png(4, 4, new Color32(255, 255, 255, 255)));
        return AssetBundle.LoadFromMemory(writer.ToArray())!;
    }

    /// <summary>The index JSON of pages with the given frame counts per emoticon.</summary>
    protected static string IndexJson(params int[][] pages) =>
        "{\"pack\":[" + string.Join(",", pages.Select((frames, p) =>
            "{\"pack_ind\":" + p + ",\"pack_emo\":[" +
            string.Join(",", frames.Select((f, i) => "{\"emo_ind\":" + i + ",\"emo_num\":" + f + "}")) + "]}")) + "]}";

    /// <summary>Every frame sprite of a page with the given frame counts.</summary>
    protected static IEnumerable<string> AllFrames(int[] frames) =>
        frames.SelectMany((f, i) => Enumerable.Range(1, f).Select(b => $"{i + 1}_{b}"));

    /// <summary>Loads the packs: the index, then every page with all of its frames.</summary>
    protected void LoadEmotions(params int[][] pages)
    {
        Emotions.InitEmotion();
        Assert.True(Loads.Deliver(EmotionManager.IndexBundle, Bundle([("emotion", IndexJson(pages))], [])));
        for (int p = 0; p < pages.Length; p++)
            Assert.True(Loads.Deliver($"assets/emotion/{p}.vessarn", Bundle([], AllFrames(pages[p]))));
    }

    /// <summary>The sample packs of these tests: page 0 with 12 emoticons of 2 frames, page 1 with 5 of 3.</summary>
    protected void LoadSamplePacks() => LoadEmotions(Enumerable.Repeat(2, 12).ToArray(), Enumerable.Repeat(3, 5).ToArray());

    protected static Canvas OverlayCanvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        return go.AddComponent<Canvas>();
    }

    protected static T Element<T>(Transform parent, Vector2 size, string name = "Text") where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        ((RectTransform)go.transform).sizeDelta = size;
        return go.AddComponent<T>();
    }
}
