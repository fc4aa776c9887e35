using System.Globalization;
using System.Text;
using Engine;

namespace Client;

/// <summary>
/// A text with inline emoticons, images, underlines and links on top of the engine's rich text. The source text
/// (<see cref="text"/>) is turned into an output string in which every own tag became its display text or a
/// "&lt;quad&gt;" placeholder; that string is laid out, measured and drawn. The generator gives four vertices per
/// character of the output string (tags included), so character i owns vertices 4i to 4i + 3: emoticon and image
/// objects are moved onto their placeholder boxes, underlines and link boxes are taken from the laid-out vertices.
/// <para>
/// Mark-up: "#NN" (two characters, an emoticon of page 0), <c>&lt;a id=N /&gt;</c> (page N / 10000, index
/// N % 10000), <c>&lt;u text="T" /&gt;</c>, <c>&lt;h click="ID" text="T" /&gt;</c>,
/// <c>&lt;f underline=t click="ID" text="T" /&gt;</c> and <c>&lt;i module="M" name="N" /&gt;</c> (sprite N of
/// "assets/sprites/M.vessarn"). Malformed tags stay text. Everything given is read as mark-up: texts of other
/// players go through <see cref="EscapeMarkup"/> first.
/// </para>
/// <para>
/// Every build has a number. An image sprite that arrives after its build has ended rebuilds the output string
/// (its bundle is loaded by then, so it lands at its tag); answers for an older build or a destroyed text are
/// dropped. Each build releases the previous build's asset handles once its own loads have started.
/// </para>
/// </summary>
public partial class InlineSpriteText : Text, IPointerDownHandler, IPointerUpHandler
{
    public const string SpriteBundleFormat = "assets/sprites/{0}.vessarn";
    public const string MissingPlaceholder = "<quad size=20 width=1/>";

    private static readonly StringBuilder s_textBuilder = new();
    private static bool s_building;

    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    private HrefCallBack? m_hrefCallBack;
    private PopulateMeshCallBack? m_populateCallBack;
    private string m_outputText = "";
    private readonly List<HrefTagInfo> m_hrefTags = new();
    private readonly List<EmotionTagInfo> m_emotionTags = new();
    private readonly List<ImageTagInfo> m_imageTags = new();
    private readonly List<UnderLineTagInfo> m_underLineTags = new();
    private readonly Dictionary<int, GameObject> emotionTemplates = new();
    private readonly Dictionary<string, GameObject> imageTemplates = new();
    private Vector2 m_emotionSize = new(50f, 50f);
    private int m_emotionAppendSize = 20;
    private float m_emotionAppendWidth = 1.7f;
    private Vector2 m_emotionOffset = new(1f, 7f);
    private bool m_isReRayCast;
    private List<AssetBundleLoader> m_loaderList = new();

    // The build in progress and the sprites that came after their build, kept for the rebuild they caused.
    private int m_generation;
    private bool m_destroyed;
    private bool m_rebuildPending;
    private readonly Dictionary<string, Engine.Object> m_lateSprites = new(StringComparer.Ordinal);

    // ---- script members ----

    /// <summary>The source text. Setting it rebuilds the output string at once; the mesh follows on the next rebuild.</summary>
    [SerializeProperty]
    public override string text
    {
        get => base.text;
        set
        {
            string current = base.text;
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(current))
                    return;
                base.text = "";
            }
            else
            {
                if (string.Equals(value, current, StringComparison.Ordinal))
                    return;
                base.text = value;
            }
            m_lateSprites.Clear();
            GetOutputText();
        }
    }

    public string GetText() => text;

    public void SetText(string? value) => text = value!;

    public float GetPreferredWidth() => preferredWidth;

    public float GetPreferredHeight() => preferredHeight;

    /// <summary>The output string last built (what is laid out).</summary>
    public string OutputText => m_outputText;

    public override float preferredWidth =>
        cachedTextGeneratorForLayout.GetPreferredWidth(m_outputText, GetGenerationSettings(Vector2.zero)) / pixelsPerUnit;

    public override float preferredHeight =>
        cachedTextGeneratorForLayout.GetPreferredHeight(m_outputText,
            GetGenerationSettings(new Vector2(rectTransform.rect.size.x, 0f))) / pixelsPerUnit;

    /// <summary>Destroys every emoticon and image object that still exists and forgets them; templates and the
    /// output string stay.</summary>
    public void ClearInlineSprite()
    {
        foreach (EmotionTagInfo e in m_emotionTags)
            DestroyInline(e.emotionObject);
        foreach (ImageTagInfo i in m_imageTags)
            DestroyInline(i.imageObject);
        m_emotionTags.Clear();
        m_imageTags.Clear();
    }

    public void SetHrefCallBack(HrefCallBack? hrefCallBack) => m_hrefCallBack = hrefCallBack;

    public void SetOnPopulateMeshCallBack(PopulateMeshCallBack? populateMeshCallBack) => m_populateCallBack = populateMeshCallBack;

    /// <summary>The size of emoticon objects, the quad size and width factor of their placeholders and their offset
    /// from the placeholder's centre, used from the next build on.</summary>
    public void SetEmotionSizeStyle(Vector2 emotionSize, int emotionAppendSize, float emotionAppendWidth, Vector2 emotionOffset)
    {
        m_emotionSize = emotionSize;
        m_emotionAppendSize = emotionAppendSize;
        m_emotionAppendWidth = emotionAppendWidth;
        m_emotionOffset = emotionOffset;
    }

    /// <summary>On: only link boxes take touches; the rest of the text lets them through.</summary>
    public void SetIsReRayCast(bool check) => m_isReRayCast = check;

    /// <summary>A text with every "&lt;" replaced by the full-width "＜", so none of it is read as a tag; emoticon
    /// shorthands ("#NN") keep working. Scripts pass other players' texts through it.</summary>
    public static string EscapeMarkup(string? value) => string.IsNullOrEmpty(value) ? "" : value.Replace('<', '\uFF1C');

    public override bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        bool hit = base.Raycast(sp, eventCamera);
        if (!m_isReRayCast || !hit)
            return hit;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, sp, eventCamera, out Vector2 local))
            return false;
        foreach (HrefTagInfo href in m_hrefTags)
            foreach (Rect box in href.boxes)
                if (box.Contains(local))
                    return true;
        return false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <summary>Every link box that holds the release point reports its link's id, each box once.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (m_hrefCallBack == null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera,
                out Vector2 local))
            return;
        foreach (HrefTagInfo href in m_hrefTags.ToArray())
            foreach (Rect box in href.boxes.ToArray())
                if (box.Contains(local))
                    m_hrefCallBack?.Invoke(href.clickId, eventData.position);
    }

    // ---- records, for the owner and tests ----

    internal IReadOnlyList<EmotionTagInfo> EmotionTags => m_emotionTags;
    internal IReadOnlyList<ImageTagInfo> ImageTags => m_imageTags;
    internal IReadOnlyList<HrefTagInfo> HrefTags => m_hrefTags;
    internal IReadOnlyList<UnderLineTagInfo> UnderLineTags => m_underLineTags;

    // ---- output string ----

    /// <summary>Builds the output string from the source text: shorthands first, the tag pass over the rest.</summary>
    internal void GetOutputText()
    {
        if (s_building)
        {
            // Another text is building in the shared builder: build on the next frame instead.
            m_rebuildPending = true;
            return;
        }
        m_rebuildPending = false;
        s_building = true;
        s_owner = this;
        m_generation++;
        List<AssetBundleLoader> previous = m_loaderList;
        m_loaderList = new List<AssetBundleLoader>();
        try
        {
            s_textBuilder.Clear();
            m_hrefTags.Clear();
            m_underLineTags.Clear();
            ClearInlineSprite();
            string source = base.text;
            int n = source.Length;
            int c0 = EmotionManager.Instance.GetEmotionPageEmotionCount(0);
            int s = 0, a = 0;
            while (true)
            {
                int b = a <= n ? source.IndexOf('#', a) : -1;
                if (b < 0 || b >= n - 2)
                    break;
                a = b + 1;
                if ((b >= 7 && string.CompareOrdinal(source, b - 7, "<color=", 0, 7) == 0) ||
                    (b >= 8 && string.CompareOrdinal(source, b - 8, "<color='", 0, 8) == 0))
                    continue;
                if (!InlineMarkup.TryParseInt(source.Substring(b + 1, 2), out int k) || k < 0 || k >= c0)
                    continue;
                if (b > s)
                {
                    s_textBuilder.Append(source, s, b - s);
                    TagPass();
                }
                EmitEmotion(0, k, k);
                s = a = b + 3;
            }
            s_textBuilder.Append(source, s, n - s);
            TagPass();
            m_outputText = s_textBuilder.ToString();
        }
        finally
        {
            s_building = false;
            s_owner = null;
        }
        // The new build holds its own references now; the previous build's can go without unloading shared bundles.
        foreach (AssetBundleLoader loader in previous)
            UiAssetLoads.Current.DestroyBundleLoader(loader);
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>The tag pass: reads the shared builder's content, refills it with every own tag replaced.</summary>
    public void getOutPutEx()
    {
        if (s_building)
        {
            TagPass();
            return;
        }
        // Called on its own (by a script): image answers that come at once still belong to this pass.
        s_building = true;
        s_owner = this;
        try
        {
            TagPass();
        }
        finally
        {
            s_building = false;
            s_owner = null;
        }
    }

    private void TagPass()
    {
        string S = s_textBuilder.ToString();
        int m = S.Length;
        s_textBuilder.Clear();
        m_moves.Clear();
        int emotions = m_emotionTags.Count, images = m_imageTags.Count, hrefs = m_hrefTags.Count, lines = m_underLineTags.Count;
        int p = S.IndexOf('<');
        if (p >= 0)
        {
            int s = 0;
            while (p >= 0 && p < m - 9)
            {
                TagScan scan = ScanTag(S, p, out int end);
                if (scan == TagScan.None)
                {
                    Copy(S, s, p + 1 - s);
                    s = p + 1;
                    p = Next(S, p + 1);
                }
                else if (scan == TagScan.Malformed)
                {
                    p = Next(S, p + 2);
                }
                else if (scan == TagScan.EndOfPass)
                {
                    break;
                }
                else
                {
                    Copy(S, s, p - s);
                    ProduceTag(S, p);
                    s = end;
                    p = Next(S, s);
                }
            }
            Copy(S, s, m - s);
        }
        if (s_textBuilder.Length == 0)
        {
            s_textBuilder.Append(S);
            return;
        }
        if (!string.Equals(s_textBuilder.ToString(), S, StringComparison.Ordinal))
            MoveEarlierRecords(emotions, images, hrefs, lines);
    }

    // Where the pieces of the pass's input went in its output: (input start, output start, length).
    private readonly List<(int From, int To, int Length)> m_moves = new();

    private void Copy(string S, int from, int length)
    {
        if (length <= 0)
            return;
        m_moves.Add((from, s_textBuilder.Length, length));
        s_textBuilder.Append(S, from, length);
    }

    /// <summary>The output position of input position <paramref name="at"/>; -1 when it was part of a tag's syntax.</summary>
    private int Moved(int at)
    {
        foreach (var (from, to, length) in m_moves)
            if (at >= from && at < from + length)
                return to + at - from;
        return -1;
    }

    /// <summary>
    /// A pass may read a tag around what earlier passes of the build produced (a shorthand inside a tag's text):
    /// the records made before it point into its input, so they follow their characters into its output. A
    /// placeholder that ended up inside a tag's syntax is no longer shown; its record and object go.
    /// </summary>
    private void MoveEarlierRecords(int emotions, int images, int hrefs, int lines)
    {
        for (int i = emotions - 1; i >= 0; i--)
        {
            EmotionTagInfo e = m_emotionTags[i];
            e.startMeshIndex = Moved(e.startMeshIndex);
            if (e.startMeshIndex >= 0)
                continue;
            DestroyInline(e.emotionObject);
            m_emotionTags.RemoveAt(i);
        }
        for (int i = images - 1; i >= 0; i--)
        {
            ImageTagInfo image = m_imageTags[i];
            image.startMeshIndex = Moved(image.startMeshIndex);
            if (image.startMeshIndex >= 0)
                continue;
            DestroyInline(image.imageObject);
            m_imageTags.RemoveAt(i);
        }
        for (int i = hrefs - 1; i >= 0; i--)
        {
            m_hrefTags[i].index = Moved(m_hrefTags[i].index);
            if (m_hrefTags[i].index < 0)
                m_hrefTags.RemoveAt(i);
        }
        for (int i = lines - 1; i >= 0; i--)
        {
            m_underLineTags[i].index = Moved(m_underLineTags[i].index);
            if (m_underLineTags[i].index < 0)
                m_underLineTags.RemoveAt(i);
        }
    }

    private static int Next(string s, int from) => from < s.Length ? s.IndexOf('<', from) : -1;

    private enum TagScan
    {
        None,
        Malformed,
        EndOfPass,
        Emotion,
        UnderLine,
        Href,
        Image,
        UnderLineHref,
    }

    private static bool At(string s, int i, char c) => i >= 0 && i < s.Length && s[i] == c;

    private static int Find(string s, char c, int from) => from >= 0 && from < s.Length ? s.IndexOf(c, from) : -1;

    /// <summary>Classifies the "&lt;" at <paramref name="p"/>; for a well-formed tag <paramref name="end"/> is the index
    /// after its "&gt;".</summary>
    private static TagScan ScanTag(string S, int p, out int end)
    {
        end = p + 1;
        if (At(S, p + 1, 'a') && At(S, p + 3, 'i') && At(S, p + 5, '='))
        {
            int q = Find(S, ' ', p + 6);
            if (q < 0 || !At(S, q + 1, '/') || !At(S, q + 2, '>') || !InlineMarkup.TryParseInt(S.Substring(p + 6, q - p - 6), out _))
                return TagScan.Malformed;
            end = q + 3;
            return TagScan.Emotion;
        }
        if (At(S, p + 1, 'u') && At(S, p + 3, 't') && At(S, p + 8, '"'))
        {
            int q = Find(S, '"', p + 9);
            if (q < 0 || !At(S, q + 2, '/') || !At(S, q + 3, '>'))
                return TagScan.Malformed;
            end = q + 4;
            return TagScan.UnderLine;
        }
        if (At(S, p + 1, 'h') && At(S, p + 3, 'c') && At(S, p + 9, '"'))
            return ScanTwoValues(S, Find(S, '"', p + 10), 't', out end, false) is var r && r == TagScan.None ? TagScan.Href : r;
        if (At(S, p + 1, 'i') && At(S, p + 3, 'm') && At(S, p + 6, 'u') && At(S, p + 9, '='))
        {
            if (!At(S, p + 10, '"'))
                return TagScan.Malformed;
            return ScanTwoValues(S, Find(S, '"', p + 11), 'n', out end, false) is var r && r == TagScan.None ? TagScan.Image : r;
        }
        if (At(S, p + 1, 'f') && At(S, p + 3, 'u') && At(S, p + 8, 'l') && At(S, p + 12, '='))
        {
            if (!(At(S, p + 13, 't') || At(S, p + 13, 'f')) || !At(S, p + 15, 'c') || !At(S, p + 21, '"'))
                return TagScan.Malformed;
            return ScanTwoValues(S, Find(S, '"', p + 22), 't', out end, true) is var r && r == TagScan.None ? TagScan.UnderLineHref : r;
        }
        return TagScan.None;
    }

    /// <summary>The common tail of the two-value tags: q1 closes the first value, [q1 + 2] is <paramref name="second"/>,
    /// [q1 + 7] opens the second value, q2 closes it and "/&gt;" follows after a space. None means well-formed.</summary>
    private static TagScan ScanTwoValues(string S, int q1, char second, out int end, bool endsPassNearEnd)
    {
        end = 0;
        if (q1 < 0 || !At(S, q1 + 2, second) || !At(S, q1 + 7, '"'))
            return TagScan.Malformed;
        int q2 = Find(S, '"', q1 + 8);
        if (q2 < 0)
            return TagScan.Malformed;
        if (endsPassNearEnd && q2 >= S.Length - 2)
            return TagScan.EndOfPass;
        if (!At(S, q2 + 2, '/') || !At(S, q2 + 3, '>'))
            return TagScan.Malformed;
        end = q2 + 4;
        return TagScan.None;
    }

    /// <summary>Writes the output of the well-formed tag at <paramref name="p"/>.</summary>
    private void ProduceTag(string S, int p)
    {
        switch (ScanTag(S, p, out _))
        {
            case TagScan.Emotion:
            {
                int q = S.IndexOf(' ', p + 6);
                InlineMarkup.TryParseInt(S.Substring(p + 6, q - p - 6), out int number);
                EmitEmotion(number / 10000, number % 10000, number);
                break;
            }
            case TagScan.UnderLine:
            {
                int q = S.IndexOf('"', p + 9);
                m_underLineTags.Add(new UnderLineTagInfo { index = s_textBuilder.Length, length = q - p - 9 });
                Copy(S, p + 9, q - p - 9);
                break;
            }
            case TagScan.Href:
            {
                (string id, int start, int length) = TwoValues(S, p + 10);
                if (id.Length > 0)
                    m_hrefTags.Add(new HrefTagInfo { index = s_textBuilder.Length, length = length, underLine = false, clickId = id });
                Copy(S, start, length);
                break;
            }
            case TagScan.UnderLineHref:
            {
                bool underline = S[p + 13] == 't';
                (string id, int start, int length) = TwoValues(S, p + 22);
                if (id.Length > 0)
                    m_hrefTags.Add(new HrefTagInfo { index = s_textBuilder.Length, length = length, underLine = underline, clickId = id });
                else if (underline)
                    m_underLineTags.Add(new UnderLineTagInfo { index = s_textBuilder.Length, length = length });
                Copy(S, start, length);
                break;
            }
            case TagScan.Image:
            {
                (string module, int start, int length) = TwoValues(S, p + 11);
                LoadImage(module, S.Substring(start, length));
                break;
            }
        }
    }

    /// <summary>The first value of a two-value tag whose first value starts at <paramref name="start"/>, and where
    /// its second value lies.</summary>
    private static (string First, int SecondStart, int SecondLength) TwoValues(string S, int start)
    {
        int q1 = S.IndexOf('"', start);
        int q2 = S.IndexOf('"', q1 + 8);
        return (S.Substring(start, q1 - start), q1 + 8, q2 - q1 - 8);
    }

    // ---- emoticons ----

    private void EmitEmotion(int page, int index, int key)
    {
        Emotion? emotion = EmotionManager.Instance.GetEmotion(page, index);
        var info = new EmotionTagInfo
        {
            pageIndex = page,
            emotionIndex = index,
            emotionSprite = emotion,
            startMeshIndex = s_textBuilder.Length,
        };
        if (emotion != null)
        {
            info.spriteSize = m_emotionSize;
            s_textBuilder.Append(InlineMarkup.Placeholder(m_emotionAppendSize, m_emotionAppendWidth));
        }
        else
        {
            s_textBuilder.Append(MissingPlaceholder);
        }
        if (!emotionTemplates.TryGetValue(key, out GameObject? template) || !Engine.Object.IsAlive(template))
        {
            template = CreateEmotionTemplate(info);
            emotionTemplates[key] = template;
        }
        GameObject copy = Engine.Object.Instantiate(template, transform);
        EmotionImage image = copy.AddComponent<EmotionImage>();
        image.SetEmotionPageIndex(page, index);
        image.raycastTarget = false;
        copy.name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", m_emotionTags.Count + 1, key);
        copy.SetActive(true);
        info.emotionObject = copy;
        m_emotionTags.Add(info);
    }

    private GameObject CreateEmotionTemplate(EmotionTagInfo info)
    {
        string name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", info.pageIndex, info.emotionIndex);
        return NewTemplate(name, info.spriteSize);
    }

    private GameObject NewTemplate(string name, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(rectTransform, false);
        rt.localPosition = Vector3.zero;
        rt.localRotation = Quaternion.identity;
        rt.localScale = Vector3.one;
        rt.sizeDelta = size;
        go.SetActive(false);
        return go;
    }

    // ---- images ----

    private void LoadImage(string module, string assetName)
    {
        if (!InlineMarkup.IsSafeBundleName(module) || string.IsNullOrEmpty(assetName))
        {
            Debug.LogWarning($"InlineSpriteText: the image tag names no usable sprite bundle ('{module}', '{assetName}')");
            return;
        }
        string key = module + assetName;
        int generation = m_generation;
        bool answered = false, superseded = false;
        string bundle = string.Format(CultureInfo.InvariantCulture, SpriteBundleFormat, module);
        AssetBundleLoader? loader = UiAssetLoads.Current.LoadAsset(bundle, assetName, typeof(Sprite), loaded =>
        {
            answered = true;
            if (superseded || m_destroyed || generation != m_generation || !Engine.Object.IsAlive(this))
                return;
            if (IsOwnBuild)
            {
                EmitImage(loaded, module, assetName);
                return;
            }
            // After the build: remember the sprite and build again late in the frame, so it lands at its tag.
            if (loaded == null)
                return;
            m_lateSprites[key] = loaded;
            m_rebuildPending = true;
        });
        if (loader != null)
            m_loaderList.Add(loader);
        if (!answered && m_lateSprites.TryGetValue(key, out Engine.Object? late) && Engine.Object.IsAlive(late))
        {
            superseded = true;
            EmitImage(late, module, assetName);
        }
    }

    /// <summary>True while this text's own build runs (the shared builder holds its output).</summary>
    private bool IsOwnBuild => s_building && ReferenceEquals(s_owner, this);

    private static InlineSpriteText? s_owner;

    private void EmitImage(Engine.Object? loaded, string module, string assetName)
    {
        if (loaded == null)
            return;
        var info = new ImageTagInfo
        {
            imageSprite = loaded as Sprite,
            startMeshIndex = s_textBuilder.Length,
            name = assetName,
        };
        if (info.imageSprite != null)
        {
            Rect r = info.imageSprite.textureRect;
            info.spriteSize = new Vector2(r.width, r.height);
            (int size, float width) = InlineMarkup.ImagePlaceholderSize(r.width, r.height, fontSize);
            s_textBuilder.Append(InlineMarkup.Placeholder(size, width));
        }
        else
        {
            s_textBuilder.Append(InlineMarkup.Placeholder(m_emotionAppendSize, m_emotionAppendWidth));
        }
        string key = module + assetName;
        if (!imageTemplates.TryGetValue(key, out GameObject? template) || !Engine.Object.IsAlive(template))
        {
            template = CreateImageTemplate(info);
            imageTemplates[key] = template;
        }
        GameObject copy = Engine.Object.Instantiate(template, transform);
        copy.SetActive(true);
        info.imageObject = copy;
        m_imageTags.Add(info);
    }

    private GameObject CreateImageTemplate(ImageTagInfo info)
    {
        GameObject go = NewTemplate(info.name, info.spriteSize);
        Image image = go.AddComponent<Image>();
        image.sprite = info.imageSprite;
        return go;
    }

    private static void DestroyInline(GameObject? go)
    {
        if (!Engine.Object.IsAlive(go))
            return;
        go!.SetActive(false);
        Engine.Object.Destroy(go);
    }

    // ---- mesh ----

    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        toFill.Clear();
        TextGenerationSettings settings = GetGenerationSettings(rectTransform.rect.size);
        if (settings.font == null)
            return;
        FontUpdateTracker.UntrackText(this);
        try
        {
            cachedTextGenerator.PopulateWithErrors(m_outputText, settings, gameObject);
            IList<UIVertex> verts = cachedTextGenerator.verts;
            Vector2 offset = RoundingOffset();
            foreach (EmotionTagInfo e in m_emotionTags)
            {
                int first = e.startMeshIndex * 4;
                if (first < 0 || first + 3 >= verts.Count)
                    continue;
                for (int k = first; k < first + 4; k++)
                {
                    UIVertex v = verts[k];
                    v.uv0 = Vector4.zero;
                    verts[k] = v;
                }
            }
            float unitsPerPixel = 1f / pixelsPerUnit;
            int count = verts.Count - 4;
            for (int i = 0; i < count; i++)
            {
                int k = i & 3;
                m_TempVerts[k] = verts[i];
                m_TempVerts[k].position *= unitsPerPixel;
                if (offset.x != 0f || offset.y != 0f)
                {
                    m_TempVerts[k].position.x += offset.x;
                    m_TempVerts[k].position.y += offset.y;
                }
                if (k == 3)
                    toFill.AddUIVertexQuad(m_TempVerts);
            }
        }
        finally
        {
            if (IsActive())
                FontUpdateTracker.TrackText(this);
        }
        UpdateInline(toFill, settings);
        UpdateSprite(toFill);
        m_populateCallBack?.Invoke();
    }

    /// <summary>How far the alignment's reference corner of the rectangle moves when snapped to pixels.</summary>
    private Vector2 RoundingOffset()
    {
        Rect r = rectTransform.rect;
        Vector2 pivot = GetTextAnchorPivot(alignment);
        var reference = new Vector2(pivot.x == 1f ? r.xMax : r.xMin, pivot.y == 0f ? r.yMin : r.yMax);
        return PixelAdjustPoint(reference) - reference;
    }

    /// <summary>Computes link boxes and draws underlines from the laid-out vertices.</summary>
    private void UpdateInline(VertexHelper toFill, TextGenerationSettings settings)
    {
        var underscore = new TextGenerator();
        underscore.Populate("_", settings);
        var template = new UIVertex[4];
        for (int k = 0; k < 4; k++)
            template[k] = k < underscore.verts.Count ? underscore.verts[k] : UIVertex.simpleVert;
        // The glyph's picture fades out at its left and right ends; stretched along a whole link those ends would
        // fade the line. Every corner samples the middle of the glyph across, keeping its rows.
        float middle = (template[0].uv0.x + template[1].uv0.x + template[2].uv0.x + template[3].uv0.x) / 4f;
        for (int k = 0; k < 4; k++)
            template[k].uv0.x = middle;
        int vertexCount = toFill.currentVertCount;
        var boxes = new List<Rect>();
        var lineStarts = new HashSet<int>();
        foreach (UILineInfo line in cachedTextGenerator.lines)
            lineStarts.Add(line.startCharIdx);
        foreach (HrefTagInfo href in m_hrefTags)
        {
            if (string.IsNullOrEmpty(href.clickId) || href.index * 4 >= vertexCount)
                continue;
            href.boxes.Clear();
            Walk(toFill, href.index, href.length, vertexCount, lineStarts, href.boxes);
            if (href.underLine)
                foreach (Rect box in href.boxes)
                    AddUnderlineQuad(toFill, template, box, fontSize);
        }
        foreach (UnderLineTagInfo line in m_underLineTags)
        {
            if (line.index * 4 >= vertexCount)
                continue;
            boxes.Clear();
            Walk(toFill, line.index, line.length, vertexCount, lineStarts, boxes);
            foreach (Rect box in boxes)
                AddUnderlineQuad(toFill, template, box, fontSize);
        }
    }

    /// <summary>The boxes of characters [index, index + length) that were laid out, one per line: a new box starts
    /// at a character that begins a laid-out line and wherever a vertex lies left of the running box (the text
    /// wrapped). Breaking at line starts too keeps a link that begins its line, or a right-aligned one, from
    /// getting one box over both lines.</summary>
    private static void Walk(VertexHelper vh, int index, int length, int vertexCount, HashSet<int> lineStarts, List<Rect> boxes)
    {
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, index * 4);
        Vector2 min = new(v.position.x, v.position.y), max = min;
        int last = Math.Min(4 * (index + length), vertexCount);
        for (int i = index * 4; i < last; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            bool newLine = i % 4 == 0 && i > index * 4 && lineStarts.Contains(i / 4);
            if (newLine || v.position.x < min.x)
            {
                boxes.Add(Rect.MinMaxRect(min.x, min.y, max.x, max.y));
                min = max = new Vector2(v.position.x, v.position.y);
                continue;
            }
            min = Vector2.Min(min, new Vector2(v.position.x, v.position.y));
            max = Vector2.Max(max, new Vector2(v.position.x, v.position.y));
        }
        boxes.Add(Rect.MinMaxRect(min.x, min.y, max.x, max.y));
    }

    /// <summary>Appends an underline along the bottom of <paramref name="box"/>, 0.2 × the font size high, with the
    /// attributes of the "_" template's corners (colour and texture coordinates).</summary>
    internal static void AddUnderlineQuad(VertexHelper vh, UIVertex[] template, Rect box, int fontSize)
    {
        var start = new Vector3(box.xMin, box.yMin, 0f);
        var end = new Vector3(box.xMin + box.width, box.yMin, 0f);
        float h = 0.2f * fontSize;
        var quad = new UIVertex[4];
        Vector3[] corners = { start, end, end + new Vector3(0f, h, 0f), start + new Vector3(0f, h, 0f) };
        for (int k = 0; k < 4; k++)
        {
            quad[k] = template[k];
            quad[k].position = corners[k];
        }
        vh.AddUIVertexQuad(quad);
    }

    /// <summary>Moves every emoticon and image object onto its placeholder and collapses the placeholder.</summary>
    private void UpdateSprite(VertexHelper vh)
    {
        RectTransform rt = rectTransform;
        Vector2 pivot = rt.pivot;
        Vector2 size = rt.rect.size;
        int vertexCount = vh.currentVertCount;
        foreach (EmotionTagInfo e in m_emotionTags)
        {
            if (Place(vh, e.emotionObject, e.startMeshIndex, vertexCount, out Vector2 centre) is { } target)
                target.anchoredPosition = new Vector2(centre.x + (pivot.x - 0.5f) * size.x + m_emotionOffset.x,
                    centre.y + (pivot.y - 0.5f) * size.y + m_emotionOffset.y);
        }
        foreach (ImageTagInfo i in m_imageTags)
        {
            if (Place(vh, i.imageObject, i.startMeshIndex, vertexCount, out Vector2 centre) is { } target)
                target.anchoredPosition = new Vector2(centre.x + (pivot.x - 0.5f) * size.x, centre.y + (pivot.y - 0.5f) * size.y - 1f);
        }
    }

    /// <summary>The object's rectangle and the centre of its placeholder, whose four vertices then collapse onto one
    /// point; null (and nothing changed) when the object is gone or the placeholder was not laid out.</summary>
    private static RectTransform? Place(VertexHelper vh, GameObject? go, int startMeshIndex, int vertexCount, out Vector2 centre)
    {
        centre = Vector2.zero;
        if (!Engine.Object.IsAlive(go) || go!.transform is not RectTransform target)
            return null;
        int first = startMeshIndex * 4;
        if (first < 0 || first + 3 >= vertexCount)
            return null;
        var v = new UIVertex();
        var firstVertex = new UIVertex();
        vh.PopulateUIVertex(ref firstVertex, first);
        for (int k = 0; k < 4; k++)
        {
            vh.PopulateUIVertex(ref v, first + k);
            centre += new Vector2(v.position.x, v.position.y);
        }
        centre /= 4f;
        UIVertex collapsed = firstVertex;
        collapsed.position = firstVertex.position + new Vector3(20f, 20f, 0f);
        for (int k = 0; k < 4; k++)
            vh.SetUIVertex(collapsed, first + k);
        return target;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        base.OnEnable();
        alignByGeometry = true;
        GetOutputText();
    }

    private void LateUpdate()
    {
        if (m_rebuildPending && !m_destroyed)
            GetOutputText();
    }

    protected override void OnDestroy()
    {
        m_destroyed = true;
        m_generation++;
        ClearInlineSprite();
        foreach (AssetBundleLoader loader in m_loaderList)
            UiAssetLoads.Current.DestroyBundleLoader(loader);
        m_loaderList.Clear();
        m_lateSprites.Clear();
        base.OnDestroy();
    }
}
