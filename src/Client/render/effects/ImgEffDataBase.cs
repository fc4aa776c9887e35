namespace Client;

/// <summary>The common base of image-effect data; it holds nothing.</summary>
public class ImgEffDataBase
{
}
