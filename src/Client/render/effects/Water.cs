/*
 * Keeps a second camera that draws the mirrored view into a texture. Update does the setup once,
 * on the first frame where waterCamera is alive, and fills in only the camera, material and
 * texture that are not already assigned. From then on OnWillRenderObject drives RenderRefection,
 * which refuses to run before that setup, off the required layer, or while its own render is still
 * in progress. OnDestroy releases the texture.
 */
using Engine;

namespace Client;

/// <summary>
/// A self-contained planar mirror: each time its object is about to be drawn for a camera, renders
/// <see cref="waterCamera"/>'s view mirrored about the object's plane into "_RefTexture" of its material. The
/// object must be on the layer "Water", which the mirror camera does not draw; elsewhere it renders nothing.
/// </summary>
public class Water : ScriptBehaviour
{
    public const string LayerName = "Water";
    public const float ClipOffset = 0.02f;

    public Camera? waterCamera;
    public Camera? RefCamera;
    public Material? RefMat;
    public RenderTexture? refTexture;

    /// <summary>
    /// True only while RenderRefection is working; a draw of this object triggered by that render
    /// returns early instead of recursing.
    /// </summary>
    private bool _rendering;
    private bool _started;
    private bool _warned;

    internal int RenderCount { get; private set; }

    /// <summary>Requests refused because this mirror was already rendering.</summary>
    internal int NestedSkips { get; private set; }

    private void Update()
    {
        if (_started || !Engine.Object.IsAlive(waterCamera))
            return;
        _started = true;
        Camera wc = waterCamera!;
        if (!Engine.Object.IsAlive(RefCamera))
        {
            var go = new GameObject("refCamera");
            go.transform.SetParent(transform.parent, false);
            RefCamera = go.AddComponent<Camera>();
            RefCamera.CopyFrom(wc);
            RefCamera.enabled = false;
            // Every layer except the water's own, so the mirror does not show up in its own
            // reflection.
            RefCamera.cullingMask = ~LayerMask.GetMask(LayerName);
        }
        if (!Engine.Object.IsAlive(RefMat))
            RefMat = GetComponent<Renderer>()?.sharedMaterial;
        if (!Engine.Object.IsAlive(refTexture))
        {
            // Half the camera's size in each direction, with a floor of 1: 1920 pixels give 960,
            // and 1 pixel, which halves to 0, gives 1.
            refTexture = new RenderTexture(Math.Max(1, wc.pixelWidth / 2), Math.Max(1, wc.pixelHeight / 2), 24) { name = "_RefTexture", hideFlags = HideFlags.DontSave };
            RefCamera!.targetTexture = refTexture;
        }
    }

    internal void OnWillRenderObject() => RenderRefection();

    public void RenderRefection()
    {
        if (_rendering)
        {
            NestedSkips++;
            return;
        }
        if (!_started || !Engine.Object.IsAlive(waterCamera) || !Engine.Object.IsAlive(RefCamera))
            return;
        if (gameObject.layer != LayerMask.NameToLayer(LayerName))
        {
            if (!_warned)
                Debug.LogWarning($"Water on '{name}': the object is not on the layer \"{LayerName}\"; no mirror.");
            _warned = true;
            return;
        }
        _rendering = true;
        try
        {
            Camera wc = waterCamera!, rc = RefCamera!;
            Vector3 n = transform.up;
            Vector3 pos = transform.position;
            // With the normal straight up at height 3, w is -3, and a camera at height 10 is
            // mirrored to 2 × 3 - 10 = -4.
            Matrix4x4 r = ReflectionMath.Reflection(new Vector4(n.x, n.y, n.z, -Vector3.Dot(n, pos)));
            // Column vectors: the reflection acts on the world point first, then the ordinary view
            // matrix.
            rc.worldToCameraMatrix = wc.worldToCameraMatrix * r;
            rc.transform.position = r.MultiplyPoint(wc.transform.position);
            // Cuts at a horizontal plane ClipOffset above the object's height, so what lies below
            // it stays out of the mirror image.
            Vector4 clip = ReflectionMath.CameraSpacePlane(rc.worldToCameraMatrix, new Vector3(0f, pos.y, 0f), Vector3.up, 1f, ClipOffset);
            rc.fieldOfView = wc.fieldOfView;
            rc.aspect = wc.aspect;
            rc.projectionMatrix = ReflectionMath.Oblique(wc.projectionMatrix, clip);
            // A reflection reverses triangle winding, so culling is flipped for this render; the
            // setting is global and is put back straight afterwards.
            GL.invertCulling = true;
            rc.Render();
            GL.invertCulling = false;
            RenderCount++;
            // Taken from the camera rather than from refTexture, so a RefCamera assigned with its
            // own target works too.
            RenderTexture? target = rc.targetTexture;
            if (target != null)
            {
                target.wrapMode = TextureWrapMode.Clamp;
                RefMat?.SetTexture("_RefTexture", target);
            }
        }
        finally
        {
            // Cleared even when the render throws; otherwise each later request would count as
            // nested.
            _rendering = false;
        }
    }

    private void OnDestroy()
    {
        if (Engine.Object.IsAlive(refTexture))
            refTexture!.Release();
        refTexture = null;
    }
}
