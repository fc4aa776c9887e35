using Engine;

namespace Client;

/// <summary>
/// An image that shows one emoticon of the packs and steps through its frames: a frame stays until more than
/// 0.125 s have passed since it was shown (the excess is dropped). A frame without a sprite draws nothing. Clicks
/// report the page and the index, also while the emoticon is not loaded.
/// </summary>
public partial class EmotionImage : Image, IPointerClickHandler
{
    /// <summary>How long a frame stays, in seconds of the engine's frame time.</summary>
    public const float FrameTime = 0.125f;

    private int m_emotionIndex = 1;
    private int m_emotionPage;
    private Emotion? m_emotionInfo;
    private PointerCallBack? m_clickCallBack;
    private int nowShowSpritIndex;
    private float m_stepTime;
    private int m_emotionStep;

    public int EmotionIndex
    {
        get => m_emotionIndex;
        set
        {
            m_emotionIndex = value;
            Reload();
        }
    }

    public int EmotionPage
    {
        get => m_emotionPage;
        set
        {
            m_emotionPage = value;
            Reload();
        }
    }

    /// <summary>The emoticon shown; writing only stores it, the next frame change shows from it.</summary>
    public Emotion? Emotion
    {
        get => m_emotionInfo;
        set => m_emotionInfo = value;
    }

    /// <summary>A number that scripts keep here; the image does not use it.</summary>
    public int EmotionStep
    {
        get => m_emotionStep;
        set => m_emotionStep = value;
    }

    /// <summary>The frame shown last.</summary>
    internal int ShownFrame => nowShowSpritIndex;

    public void SetEmotionPageIndex(int page, int index)
    {
        m_emotionPage = page;
        m_emotionIndex = index;
        Reload();
    }

    public void SetClickCallBack(PointerCallBack? callBack) => m_clickCallBack = callBack;

    /// <summary>Shows frame <paramref name="showSpriteIndex"/> (taken modulo the frame count); nothing happens without
    /// an emoticon, without frames or for a negative frame.</summary>
    public void RefreshEmotionImage(int showSpriteIndex)
    {
        if (m_emotionInfo == null || m_emotionInfo.sprites.Length == 0 || showSpriteIndex < 0)
            return;
        showSpriteIndex %= m_emotionInfo.sprites.Length;
        sprite = m_emotionInfo.sprites[showSpriteIndex];
        nowShowSpritIndex = showSpriteIndex;
        m_stepTime = 0f;
    }

    public void OnPointerClick(PointerEventData eventData) => m_clickCallBack?.Invoke(m_emotionPage, m_emotionIndex);

    protected override void Start()
    {
        base.Start();
        Reload();
    }

    private void Update()
    {
        m_stepTime += Time.deltaTime;
        if (m_stepTime > FrameTime)
            RefreshEmotionImage(nowShowSpritIndex + 1);
    }

    private void Reload()
    {
        m_emotionInfo = EmotionManager.Instance.GetEmotion(m_emotionPage, m_emotionIndex);
        RefreshEmotionImage(0);
    }

    /// <summary>Without a sprite the emoticon draws nothing (a plain image would draw its colour).</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Sprite? shown = overrideSprite;
        if (!Engine.Object.IsAlive(shown) || !Engine.Object.IsAlive(shown!.texture))
        {
            vh.Clear();
            return;
        }
        base.OnPopulateMesh(vh);
    }
}
