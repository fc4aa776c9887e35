using System.Globalization;
using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// The emoticon packs. <see cref="InitEmotion"/> loads the index (the text asset "emotion" of the index bundle,
/// JSON of <see cref="EmotionPackList"/>) and then every page bundle once; each page bundle holds one sprite per
/// frame named "A_B" (emoticon index + 1, frame index + 1). Lookups answer from what has arrived so far. Loading is
/// asked for once: a second call, also after a failure, does nothing. Bad entries of the index or the bundles are
/// passed over with one error line each.
/// </summary>
public class EmotionManager
{
    public const string IndexBundle = "assets/emotion/emotion.vessarn";
    public const string IndexAsset = "emotion";
    public const string PageBundleFormat = "assets/emotion/{0}.vessarn";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
    private static EmotionManager? m_instance;

    private EmotionPack?[]? m_emotionPakes;
    private bool[] m_pageRequested = Array.Empty<bool>();
    private int m_emotionPageCount;
    private bool m_isInitEmotion;

    /// <summary>The emoticon packs of the process, made on first use.</summary>
    public static EmotionManager Instance => m_instance ??= new EmotionManager();

    /// <summary>The number of page bundles that have arrived.</summary>
    public int EmotionPageCount => m_emotionPageCount;

    static EmotionManager() => Runtime.AfterReset += ResetForTests;

    internal static void ResetForTests() => m_instance = null;

    /// <summary>Starts loading the index and then every page; only the first call does anything.</summary>
    public void InitEmotion()
    {
        if (m_isInitEmotion)
            return;
        m_isInitEmotion = true;
        AssetBundleLoader? loader = null;
        bool answered = false;
        loader = UiAssetLoads.Current.LoadAssetBundleAsyn(IndexBundle, loaded =>
        {
            answered = true;
            ReadIndex(loaded);
            if (loader != null)
                UiAssetLoads.Current.DestroyBundleLoader(loader);
        });
        if (answered)
            UiAssetLoads.Current.DestroyBundleLoader(loader);
    }

    /// <summary>Emoticon <paramref name="emoIndex"/> of page <paramref name="id"/>; null while it is not loaded or
    /// outside the loaded pages.</summary>
    public Emotion? GetEmotion(int id, int emoIndex)
    {
        EmotionPack? pack = Page(id);
        if (pack == null || emoIndex < 0 || emoIndex >= pack.emotions.Length)
            return null;
        return pack.emotions[emoIndex];
    }

    /// <summary>The number of emoticons of a loaded page; 0 while it is not loaded or for a page the index lacks.</summary>
    public int GetEmotionPageEmotionCount(int page) => Page(page)?.emotions.Length ?? 0;

    private EmotionPack? Page(int id) =>
        m_emotionPakes != null && id >= 0 && id < m_emotionPakes.Length ? m_emotionPakes[id] : null;

    private void ReadIndex(Engine.Object? loaded)
    {
        if (loaded is not AssetBundle bundle || !Engine.Object.IsAlive(bundle))
        {
            Debug.LogError("InitEmotion fail!!!");
            return;
        }
        EmotionPackList? list = null;
        foreach (Engine.Object asset in bundle.LoadAllAssets(typeof(TextAsset)))
        {
            if (asset is not TextAsset text || text.name != IndexAsset)
                continue;
            try
            {
                list = JsonSerializer.Deserialize<EmotionPackList>(text.text, s_json);
            }
            catch (JsonException e)
            {
                Debug.LogError("InitEmotion fail!!! " + e.Message);
                return;
            }
            break;
        }
        if (list?.pack == null)
        {
            Debug.LogError("InitEmotion fail!!!");
            return;
        }
        m_emotionPakes = new EmotionPack?[list.pack.Length];
        m_pageRequested = new bool[list.pack.Length];
        foreach (EmotionPackInfo? info in list.pack)
        {
            if (info?.pack_emo == null)
            {
                Debug.LogError("InitEmotion: a page of the index has no emoticon list");
                continue;
            }
            AnalyPackEmotion(info.pack_ind, info.pack_emo);
        }
    }

    /// <summary>Loads page <paramref name="index"/> with the emoticons <paramref name="emotions"/> of the index.</summary>
    internal void AnalyPackEmotion(int index, EmotionInfo?[] emotions)
    {
        if (m_emotionPakes == null || index < 0 || index >= m_emotionPakes.Length)
        {
            Debug.LogError($"InitEmotion: page {index} lies outside the index");
            return;
        }
        if (m_emotionPakes[index] != null || m_pageRequested[index])
            return;
        m_pageRequested[index] = true;
        string path = string.Format(CultureInfo.InvariantCulture, PageBundleFormat, index);
        UiAssetLoads.Current.LoadAssetBundleAsyn(path, loaded => ReadPage(index, path, emotions, loaded));
    }

    private void ReadPage(int index, string path, EmotionInfo?[] emotions, Engine.Object? loaded)
    {
        if (loaded is not AssetBundle bundle || !Engine.Object.IsAlive(bundle))
        {
            Debug.LogError($"AnalyPackEmotion {path} fail!!!");
            return;
        }
        if (m_emotionPakes == null || m_emotionPakes[index] != null)
            return;
        m_emotionPageCount++;
        var pack = new EmotionPack { emotions = new Emotion?[emotions.Length] };
        foreach (EmotionInfo? info in emotions)
        {
            if (info == null || info.emo_ind < 0 || info.emo_ind >= emotions.Length || info.emo_num < 0)
            {
                Debug.LogError($"AnalyPackEmotion {path}: an emoticon entry lies outside the page");
                continue;
            }
            if (pack.emotions[info.emo_ind] != null)
            {
                Debug.LogError($"AnalyPackEmotion {path}: emoticon {info.emo_ind} is listed twice");
                continue;
            }
            pack.emotions[info.emo_ind] = new Emotion { sprites = new Sprite?[info.emo_num] };
        }
        foreach (Engine.Object asset in bundle.LoadAllAssets(typeof(Sprite)))
        {
            if (asset is not Sprite sprite)
                continue;
            if (!TryFrame(sprite.name, out int a, out int b) || a < 1 || a > pack.emotions.Length ||
                pack.emotions[a - 1] is not { } emotion || b < 1 || b > emotion.sprites.Length)
            {
                Debug.LogError($"AnalyPackEmotion {path}: the sprite '{sprite.name}' names no frame of the page");
                continue;
            }
            emotion.sprites[b - 1] = sprite;
        }
        m_emotionPakes[index] = pack;
    }

    /// <summary>Reads a frame sprite's name "A_B" as two decimal integers.</summary>
    private static bool TryFrame(string name, out int a, out int b)
    {
        a = b = 0;
        string[] parts = name.Split('_');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out a) &&
               int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out b);
    }
}
