using Engine;

namespace Client;

/// <summary>
/// An image whose hit test ignores transparent texels: a point hits when its local coordinates in the rectangle
/// (origin at the pivot), truncated toward zero, index a texel of the sprite's texture with an alpha above 0. A
/// texture that cannot be read, or local coordinates that fall outside it, fall back to the rectangle test.
/// </summary>
public class ImagePlus : Image
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out Vector2 local))
            return false;
        Texture2D? texture = sprite != null ? sprite.texture : null;
        int x = (int)local.x, y = (int)local.y;
        if (texture == null || !texture.isReadable || x < 0 || y < 0 || x >= texture.width || y >= texture.height)
            return rectTransform.rect.Contains(local);
        return texture.GetPixel(x, y).a > 0f;
    }
}
