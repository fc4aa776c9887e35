using Engine;

namespace Client;

/// <summary>
/// An image whose hit test ignores transparent texels: a point hits when its coordinates in the rectangle, counted
/// from the rectangle's bottom-left corner whatever the pivot and truncated toward zero, index a texel of the
/// sprite's texture with an alpha above 0. A texture that cannot be read, or a point that falls outside it, falls
/// back to the rectangle test.
/// </summary>
public class ImagePlus : Image
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out Vector2 local))
            return false;
        Texture2D? texture = sprite != null ? sprite.texture : null;
        Rect r = rectTransform.rect;
        int x = (int)(local.x - r.xMin), y = (int)(local.y - r.yMin);
        if (texture == null || !texture.isReadable || x < 0 || y < 0 || x >= texture.width || y >= texture.height)
            return rectTransform.rect.Contains(local);
        return texture.GetPixel(x, y).a > 0f;
    }
}
