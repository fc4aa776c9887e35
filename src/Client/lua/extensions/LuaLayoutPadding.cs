using Engine;

namespace Client;

/// <summary>Sets one side of a layout group's padding by the scripts' side code: 0 top, 1 left, 2 right, 3 bottom.</summary>
public static class LuaLayoutPadding
{
    /// <summary>False (and nothing changed) for a code outside 0 to 3.</summary>
    public static bool Set(LayoutGroup group, int side, int value)
    {
        RectOffset p = group.padding;
        switch (side)
        {
            case 0: p.top = value; break;
            case 1: p.left = value; break;
            case 2: p.right = value; break;
            case 3: p.bottom = value; break;
            default: return false;
        }
        group.padding = p;
        return true;
    }
}
