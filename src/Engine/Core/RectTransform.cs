namespace Engine;

/// <summary>
/// The placement of a UI element: a rectangle relative to the parent's rectangle. The anchors (normalised corners
/// in the parent's rectangle) give a reference area; <see cref="sizeDelta"/> is the size beyond that area and
/// <see cref="anchoredPosition"/> the position of the <see cref="pivot"/> relative to the anchor point (the point
/// of the reference area at the pivot's fraction). The anchored position is what is stored: when the parent's
/// rectangle changes, the local position follows. Without a parent rect transform, the parent rectangle is empty
/// at the origin (a root canvas sizes its own rectangle to the screen).
/// </summary>
public sealed class RectTransform : Transform
{
    /// <summary>An axis of the rectangle.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>An edge of the parent's rectangle.</summary>
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;

    internal RectTransform()
    {
    }

    [SerializeProperty]
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            MarkChanged();
        }
    }

    [SerializeProperty]
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            MarkChanged();
        }
    }

    [SerializeProperty]
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            MarkChanged();
        }
    }

    [SerializeProperty]
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            MarkChanged();
        }
    }

    [SerializeProperty]
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            MarkChanged();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, _z);
        set
        {
            _anchoredPosition = new Vector2(value.x, value.y);
            _z = value.z;
            MarkChanged();
        }
    }

    /// <summary>The local position follows from the anchored position and the parent's rectangle.</summary>
    public override Vector3 localPosition
    {
        get
        {
            Vector2 reference = AnchorReference;
            return new Vector3(reference.x + _anchoredPosition.x, reference.y + _anchoredPosition.y, _z);
        }
        set
        {
            Vector2 reference = AnchorReference;
            _anchoredPosition = new Vector2(value.x - reference.x, value.y - reference.y);
            _z = value.z;
            MarkChanged();
        }
    }

    /// <summary>The parent's rectangle in the parent's local space.</summary>
    private Rect ParentRect => _parent is RectTransform p ? p.rect : new Rect(0f, 0f, 0f, 0f);

    private Vector2 AnchorReference
    {
        get
        {
            Rect pr = ParentRect;
            Vector2 a = _anchorMin + Vector2.Scale(_anchorMax - _anchorMin, _pivot);
            return new Vector2(pr.x + pr.width * a.x, pr.y + pr.height * a.y);
        }
    }

    /// <summary>The rectangle in this transform's local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            Rect pr = ParentRect;
            Vector2 size = new(pr.width * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x,
                               pr.height * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            Vector2 offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
            MarkChanged();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            Vector2 offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
            MarkChanged();
        }
    }

    /// <summary>Sets the size along an axis keeping the anchors (sizeDelta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Rect pr = ParentRect;
        float parentSize = i == 0 ? pr.width : pr.height;
        Vector2 sd = _sizeDelta;
        sd[i] = size - parentSize * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent and places the element at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge == Edge.Top || edge == Edge.Bottom ? 1 : 0;
        bool end = edge == Edge.Top || edge == Edge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 min = _anchorMin, max = _anchorMax, sd = _sizeDelta, ap = _anchoredPosition;
        min[axis] = anchor;
        max[axis] = anchor;
        sd[axis] = size;
        ap[axis] = end ? -inset - size * (1f - _pivot[axis]) : inset + size * _pivot[axis];
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        MarkChanged();
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray == null || fourCornersArray.Length < 4)
        {
            Debug.LogError("GetLocalCorners needs an array of at least four elements.");
            return;
        }
        Rect r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray == null || fourCornersArray.Length < 4)
        {
            Debug.LogError("GetWorldCorners needs an array of at least four elements.");
            return;
        }
        GetLocalCorners(fourCornersArray);
        Matrix4x4 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCornersArray[i] = m.MultiplyPoint3x4(fourCornersArray[i]);
    }

    public void ForceUpdateRectTransforms()
    {
    }

    /// <summary>Keeps the world placement of the old transform when it is replaced by this one.</summary>
    internal override void TakeOver(Transform old)
    {
        Vector3 local = old.localPosition;
        base.TakeOver(old);
        localPosition = local;
    }
}
