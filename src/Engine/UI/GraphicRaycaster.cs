namespace Engine;

/// <summary>
/// The raycast of a canvas: the canvas's registered graphics that are enabled, drawn, raycast targets and not
/// culled, whose rectangle holds the point (seen through the canvas's camera), that face the viewer, and whose
/// own hit test and raycast filters pass. A canvas without this component is raycast the same way; a canvas
/// with it disabled is not raycast at all. Hits come out by draw depth, topmost first.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class GraphicRaycaster : BaseRaycaster
{
    [SerializeProperty]
    public bool ignoreReversedGraphics { get; set; } = true;

    public override Camera? eventCamera
    {
        get
        {
            Canvas? c = GetComponent<Canvas>();
            return c != null ? c.EventCamera : null;
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        Canvas? c = GetComponent<Canvas>();
        if (c == null || !c.isActiveAndEnabled) return;
        RaycastCanvas(c, eventData.position, this, ignoreReversedGraphics, resultAppendList);
    }

    /// <summary>The hits of one canvas at a screen point, topmost first.</summary>
    internal static void RaycastCanvas(Canvas canvas, Vector2 screenPoint, BaseRaycaster? module, bool ignoreReversed, List<RaycastResult> results)
    {
        Camera? cam = canvas.EventCamera;
        if (cam != null && !cam.pixelRect.Contains(screenPoint)) return;
        Canvas root = canvas.rootCanvas;
        int order = canvas.overrideSorting && !canvas.isRootCanvas ? canvas.sortingOrder : root.sortingOrder;
        List<Graphic> hits = ListPool<Graphic>.Rent();
        IList<Graphic> graphics = GraphicRegistry.GetGraphicsForCanvas(canvas);
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            if (!Object.IsAlive(g) || !g.isActiveAndEnabled || !g.raycastTarget || g.canvasRenderer.cull || g.depth == -1) continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, screenPoint, cam)) continue;
            if (cam != null && cam.WorldToScreenPoint(g.rectTransform.position).z > cam.farClipPlane) continue;
            if (ignoreReversed)
            {
                Vector3 viewer = cam != null ? cam.transform.forward : Vector3.forward;
                if (Vector3.Dot(viewer, g.transform.rotation * Vector3.forward) <= 0f) continue;
            }
            if (g.Raycast(screenPoint, cam)) hits.Add(g);
        }
        hits.Sort((a, b) => b.depth.CompareTo(a.depth));
        foreach (Graphic g in hits)
        {
            float distance = 0f;
            Vector3 world = new(screenPoint.x, screenPoint.y, 0f);
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(g.rectTransform, screenPoint, cam, out Vector3 w))
            {
                world = w;
                if (cam != null) distance = Vector3.Dot(w - cam.transform.position, cam.transform.forward);
            }
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject, module = module, eventCamera = cam, cameraDepth = cam != null ? cam.depth : float.MaxValue,
                distance = distance, depth = g.depth, sortingLayer = root.sortingLayerID, sortingOrder = order,
                worldPosition = world, worldNormal = g.transform.rotation * Vector3.back, screenPosition = screenPoint,
                index = results.Count,
            });
        }
        ListPool<Graphic>.Return(hits);
    }
}
