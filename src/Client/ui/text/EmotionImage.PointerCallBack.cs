namespace Client;

public partial class EmotionImage
{
    /// <summary>A click on the emoticon: its page and its index.</summary>
    public delegate void PointerCallBack(int page, int emotionId);
}
