using Engine;
using Object = Engine.Object;

namespace Client;

/// <summary>
/// One GPU-skinning package: everything the characters of one animation share (animation, mesh, bone texture,
/// draw and shadow material copies, the package clock) and the per-instance lists of its one instanced draw a
/// frame. Characters without a player (not built yet, or cleared) are drawn as nothing; a character whose playback
/// fails is logged once and skipped, never stopping the others.
/// </summary>
public partial class GPUSkinningPlayerResources
{
    public const string DrawMaterialName = "GPUSkinning_BlendOn";
    public const string TextureMatrixProperty = "_GPUSkinning_TextureMatrix";

    /// <summary>The skinning shader's depth-write switch (1 writes depth, 0 does not).</summary>
    public const string ZWriteProperty = "_ZWrite";
    public const string TextureSizeProperty = "_GPUSkinning_TextureSize_NumPixelsPerFrame";

    private static readonly string[] s_enabledKeywords = ["ROOTOFF_BLENDON_CROSSFADEROOTOFF", "USE_CONSTANT_BUFFER"];
    private static readonly string[] s_disabledKeywords = ["USE_COMPUTE_BUFFER", "SHADOW_DRAW"];
    private static int s_textureMatrixId = -1;
    private static int s_textureSizeId = -1;

    /// <summary>The package has been unloaded and waits to leave the manager's list.</summary>
    public bool recycle;
    public string packageName = "";
    internal GPUSkinningAnimation? _sharedAnim;
    internal Mesh? _sharedMesh;
    internal Texture2D? _sharedTexture;
    internal GPUSkinningMaterial? _currentOperateMat;
    internal Material? _GPUSkinningShadowMat;

    /// <summary>
    /// The box in a character's own space that the skinned mesh stays inside in every frame of every clip (see
    /// <see cref="GPUSkinningUtil.SkinnedBounds"/>), worked out with the bone texture; the cameras leave out the
    /// characters whose box lies outside their view. Null when the data gives no such box: then every character is drawn.
    /// </summary>
    internal Bounds? _skinnedBounds;

    // The draw material's copy for faded characters: drawn in the transparent queue, after everything opaque,
    // without writing depth, so what stands behind a faded character shows through it.
    private Material? _fadeMat;
    private float _time;
    internal List<GPUSkinningPlayerMono>? _instanceList = new();
    private readonly GPUSkinningExecuteOncePerFrame _executeOncePerFrame = new();
    internal readonly PackagePropertyData _renderData = new();
    private Vector4 _drawSegments;
    private readonly MaterialPropertyBlock _packageMpb = new();
    private readonly HashSet<GPUSkinningPlayerMono> _failed = new();

    /// <summary>Draw the flattened shadows too; set by the manager.</summary>
    internal bool enableShadow;

    /// <summary>Same as <see cref="recycle"/>.</summary>
    public bool isRecycle
    {
        get => recycle;
        set => recycle = value;
    }

    /// <summary>True once <see cref="Destroy"/> has run.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The package clock in seconds; looping clips read it.</summary>
    public float Time
    {
        get => _time;
        set => _time = value;
    }

    public GPUSkinningAnimation? SharedAnimation => _sharedAnim;
    public Mesh? SharedMesh => _sharedMesh;
    public Texture2D? SharedTexture => _sharedTexture;
    public Bounds? SkinnedBounds => _skinnedBounds;
    public Material? ShadowMaterial => _GPUSkinningShadowMat;
    public IReadOnlyList<GPUSkinningPlayerMono> Instances => _instanceList ?? (IReadOnlyList<GPUSkinningPlayerMono>)Array.Empty<GPUSkinningPlayerMono>();
    public PackagePropertyData RenderData => _renderData;
    public Vector4 DrawSegments => _drawSegments;

    public Material? GetMaterial() => _currentOperateMat?.material;

    /// <summary>Makes the draw material copy and its shadow copy once.</summary>
    public void InitMaterial(Material? originalMaterial, HideFlags hideFlags)
    {
        if (_currentOperateMat != null || originalMaterial == null)
            return;
        var draw = new Material(originalMaterial) { name = DrawMaterialName, hideFlags = hideFlags, enableInstancing = true };
        foreach (string k in s_enabledKeywords)
            draw.EnableKeyword(k);
        foreach (string k in s_disabledKeywords)
            draw.DisableKeyword(k);
        _currentOperateMat = new GPUSkinningMaterial { material = draw };
        var shadow = new Material(draw);
        shadow.EnableKeyword("SHADOW_DRAW");
        _GPUSkinningShadowMat = shadow;
        if (s_textureMatrixId < 0)
        {
            s_textureMatrixId = Shader.PropertyToID(TextureMatrixProperty);
            s_textureSizeId = Shader.PropertyToID(TextureSizeProperty);
        }
    }

    public void AssignVariables()
    {
        if (_sharedAnim != null)
            _drawSegments = new Vector4(_sharedAnim.textureWidth, _sharedAnim.textureHeight, _sharedAnim.bones.Length * 3, 0f);
    }

    /// <summary>Advances the clock once a frame and binds the bone texture and its size once a frame.</summary>
    public void UpdateRenderTimer(float timeDelta)
    {
        if (_executeOncePerFrame.CanBeExecute())
        {
            _executeOncePerFrame.MarkAsExecuted();
            _time += timeDelta;
        }
        GPUSkinningMaterial? mat = _currentOperateMat;
        if (mat?.material != null && mat.executeOncePerFrame.CanBeExecute())
        {
            mat.executeOncePerFrame.MarkAsExecuted();
            BindBoneTexture(mat.material);
            BindBoneTexture(_GPUSkinningShadowMat);
        }
    }

    private void BindBoneTexture(Material? m)
    {
        if (m == null)
            return;
        m.SetTexture(s_textureMatrixId, _sharedTexture);
        m.SetVector(s_textureSizeId, _drawSegments);
    }

    /// <summary>Advances every character that has a player.</summary>
    public void UpdateInstanceTimer(float deltaTime)
    {
        if (_instanceList == null)
            return;
        for (int i = 0; i < _instanceList.Count; i++)
        {
            GPUSkinningPlayerMono mono = _instanceList[i];
            if (!Object.IsAlive(mono) || mono.Player == null)
                continue;
            try
            {
                mono.UpdateInstanceTimer(deltaTime);
            }
            catch (Exception e)
            {
                if (_failed.Add(mono))
                    Debug.LogError($"GPUSkinningPlayerResources \"{packageName}\": character \"{mono.name}\" cannot play: {e.Message}");
            }
        }
    }

    /// <summary>Fills the per-instance lists with one entry per character; a hidden character, or one without a
    /// player, gets zeros (a zero matrix draws nothing).</summary>
    public void GatherInstanceData()
    {
        int n = _instanceList?.Count ?? 0;
        if (n == 0)
            return;
        PackagePropertyData d = _renderData;
        Grow(d.colors, n);
        if (enableShadow)
        {
            Grow(d.shadowColors, n);
            Grow(d.shadowLights, n);
        }
        Grow(d.waterSwitches, n);
        Grow(d.frameDatasCrossFade, n);
        Grow(d.frameDatasNormal, n);
        Grow(d.worldMats, n);
        Grow(d.shadowWorldMats, n);
        Grow(d.layers, n);
        for (int i = 0; i < n; i++)
        {
            GPUSkinningPlayerMono mono = _instanceList![i];
            GPUSkinningPlayer.InstancePropertyData? data = Object.IsAlive(mono) ? mono.Player?.InstanceData : null;
            d.layers[i] = Object.IsAlive(mono) ? mono.gameObject.layer : 0;
            if (data != null && data.isRendering)
            {
                Color c = data.instanceCol;
                var colour = new Vector4(c.r, c.g, c.b, c.a);
                d.colors[i] = colour;
                if (enableShadow)
                {
                    d.shadowColors[i] = colour * 0.5f;
                    d.shadowLights[i] = 0f;
                }
                d.waterSwitches[i] = data.instanceWaterSwtich;
                d.frameDatasCrossFade[i] = data.instanceFrameCrossFadeData;
                d.frameDatasNormal[i] = data.instanceFrameNormalData;
                Transform t = mono.transform;
                Vector3 scale = t.lossyScale;
                d.worldMats[i] = t.localToWorldMatrix;
                d.shadowWorldMats[i] = Matrix4x4.TRS(t.position, t.rotation, new Vector3(scale.x, 0.15f, scale.z));
            }
            else
            {
                d.colors[i] = default;
                d.waterSwitches[i] = 0f;
                d.frameDatasCrossFade[i] = default;
                d.frameDatasNormal[i] = default;
                d.worldMats[i] = Matrix4x4.zero;
                d.shadowWorldMats[i] = Matrix4x4.zero;
                if (enableShadow)
                {
                    d.shadowColors[i] = default;
                    d.shadowLights[i] = 0f;
                }
            }
        }
        Trim(d.colors, n);
        Trim(d.waterSwitches, n);
        Trim(d.frameDatasCrossFade, n);
        Trim(d.frameDatasNormal, n);
        Trim(d.worldMats, n);
        Trim(d.shadowWorldMats, n);
        Trim(d.layers, n);
    }

    /// <summary>How many instanced draws the last <see cref="DrawResourcePackage"/> issued: one per layer the
    /// characters are on, twice that with shadows.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// One instanced draw of all characters, and one of their flattened shadows when enabled, on the layer of the
    /// characters' objects, so that each camera's culling mask decides whether it draws them. Characters of one
    /// package on several layers are drawn once per layer, each draw holding the characters of its layer.
    /// </summary>
    public void DrawResourcePackage(Camera? camera)
    {
        LastDrawCount = 0;
        Material? draw = _currentOperateMat?.material;
        if ((_instanceList?.Count ?? 0) == 0 || _sharedMesh == null || draw == null || _renderData.worldMats.Count == 0)
            return;
        List<int> layers = _renderData.layers;
        int n = _renderData.worldMats.Count;
        int first = layers.Count > 0 ? layers[0] : 0;
        if (OnOneLayer(layers, first))
        {
            DrawLayer(draw, first, null, n);
            return;
        }
        // Each layer once, in the order the characters first stand on it.
        List<int> distinct = _distinctLayers;
        distinct.Clear();
        foreach (int l in layers)
            if (!distinct.Contains(l))
                distinct.Add(l);
        foreach (int layer in distinct)
        {
            List<int> picked = _pickedOnLayer;
            picked.Clear();
            for (int i = 0; i < n && i < layers.Count; i++)
                if (layers[i] == layer)
                    picked.Add(i);
            DrawLayer(draw, layer, picked, n);
        }
    }

    // Scratch of the per-frame draw, filled again on every use (the draws copy what they are given).
    private readonly List<int> _distinctLayers = new();
    private readonly List<int> _pickedOnLayer = new();
    private readonly List<int> _opaqueScratch = new();
    private readonly List<int> _fadedScratch = new();

    // Checked every frame, so without a delegate to allocate.
    private static bool OnOneLayer(List<int> layers, int layer)
    {
        foreach (int l in layers)
            if (l != layer)
                return false;
        return true;
    }

    /// <summary>Whether the character's colour fades it (an opacity below 1).</summary>
    private static bool Faded(Vector4 colour) => colour.w < 1f;

    // The characters at the picked places (all n when none are picked) on one layer: the opaque ones in the
    // draw material's queue, the faded ones after them in the transparent queue.
    private void DrawLayer(Material draw, int layer, List<int>? picked, int n)
    {
        List<Vector4> colours = _renderData.colors;
        bool anyFaded = false;
        if (picked == null)
        {
            for (int i = 0; i < n && i < colours.Count && !anyFaded; i++)
                anyFaded = Faded(colours[i]);
        }
        else
        {
            foreach (int i in picked)
                anyFaded |= i < colours.Count && Faded(colours[i]);
        }
        if (!anyFaded)
        {
            DrawGroup(draw, layer, picked, n);
            return;
        }
        List<int> opaque = _opaqueScratch, faded = _fadedScratch;
        opaque.Clear();
        faded.Clear();
        if (picked == null)
        {
            for (int i = 0; i < n; i++)
                (i < colours.Count && Faded(colours[i]) ? faded : opaque).Add(i);
        }
        else
        {
            foreach (int i in picked)
                (i < colours.Count && Faded(colours[i]) ? faded : opaque).Add(i);
        }
        if (opaque.Count > 0)
            DrawGroup(draw, layer, opaque, n);
        DrawGroup(FadeMaterial(draw), layer, faded, n);
    }

    private Material FadeMaterial(Material draw)
    {
        _fadeMat ??= new Material(draw) { name = DrawMaterialName + " (faded)", hideFlags = draw.hideFlags };
        // The draw material's values, keywords and bone texture of this frame, in the transparent queue without depth writes.
        _fadeMat.CopyPropertiesFromMaterial(draw);
        _fadeMat.renderQueue = RenderQueue.Transparent;
        _fadeMat.SetFloat(ZWriteProperty, 0f);
        return _fadeMat;
    }

    private void DrawGroup(Material draw, int layer, List<int>? picked, int n)
    {
        _packageMpb.Clear();
        _packageMpb.SetVectorArray("_Color", Pick(_renderData.colors, picked, n));
        _packageMpb.SetFloatArray("_WaterSwitch", Pick(_renderData.waterSwitches, picked, n));
        _packageMpb.SetVectorArray("_FrameIndex", Pick(_renderData.frameDatasNormal, picked, n));
        _packageMpb.SetVectorArray("_FrameIndexWithBlend", Pick(_renderData.frameDatasCrossFade, picked, n));
        Draw(draw, Pick(_renderData.worldMats, picked, n), layer);
        LastDrawCount++;
        if (_GPUSkinningShadowMat == null || !enableShadow || _renderData.shadowColors.Count < n || _renderData.shadowLights.Count < n)
            return;
        _packageMpb.SetVectorArray("_Color", Pick(_renderData.shadowColors, picked, n));
        _packageMpb.SetFloatArray("_light", Pick(_renderData.shadowLights, picked, n));
        Draw(_GPUSkinningShadowMat, Pick(_renderData.shadowWorldMats, picked, n), layer);
        LastDrawCount++;
    }

    private void Draw(Material material, List<Matrix4x4> matrices, int layer)
    {
        if (_skinnedBounds is Bounds box)
            Graphics.DrawMeshInstancedWithin(_sharedMesh!, 0, material, matrices, box, _packageMpb, layer);
        else
            Graphics.DrawMeshInstanced(_sharedMesh!, 0, material, matrices, _packageMpb, ShadowCastingMode.On, true, layer);
    }

    // The first n values, or those at the picked places: the list itself when it holds just those, else a shared
    // scratch list (the block and the draw copy what they are given, so the next pick may reuse it).
    private static List<T> Pick<T>(List<T> all, List<int>? picked, int n)
    {
        if (picked == null && all.Count <= n)
            return all;
        List<T> into = PickScratch<T>.List;
        into.Clear();
        if (picked == null)
        {
            for (int i = 0; i < n; i++) into.Add(all[i]);
        }
        else
        {
            foreach (int i in picked) into.Add(all[i]);
        }
        return into;
    }

    private static class PickScratch<T>
    {
        public static readonly List<T> List = new();
    }

    /// <summary>Destroys the package's texture and materials at once; every character loses its player.</summary>
    public virtual void Destroy()
    {
        IsDestroyed = true;
        _sharedAnim = null;
        _sharedMesh = null;
        _skinnedBounds = null;
        _currentOperateMat?.Destroy();
        _currentOperateMat = null;
        if (_GPUSkinningShadowMat != null)
            Object.DestroyImmediate(_GPUSkinningShadowMat);
        _GPUSkinningShadowMat = null;
        if (_fadeMat != null)
            Object.DestroyImmediate(_fadeMat);
        _fadeMat = null;
        if (_sharedTexture != null)
            Object.DestroyImmediate(_sharedTexture);
        _sharedTexture = null;
        if (_instanceList != null)
        {
            foreach (GPUSkinningPlayerMono mono in _instanceList)
            {
                if (mono is null)
                    continue;
                mono.Player?.Clear();
                mono.Player = null;
            }
            _instanceList.Clear();
            _instanceList = null;
        }
    }

    internal bool Contains(GPUSkinningPlayerMono mono) => _instanceList != null && _instanceList.Contains(mono);

    internal void Add(GPUSkinningPlayerMono mono)
    {
        _instanceList ??= new List<GPUSkinningPlayerMono>();
        if (_instanceList.Contains(mono))
            return;
        mono.isPause = false;
        mono.isRendering = true;
        _instanceList.Add(mono);
    }

    internal bool Remove(GPUSkinningPlayerMono mono) => _instanceList != null && _instanceList.Remove(mono);

    private static void Grow<T>(List<T> list, int n)
    {
        while (list.Count < n)
            list.Add(default!);
    }

    private static void Trim<T>(List<T> list, int n)
    {
        if (list.Count > n)
            list.RemoveRange(n, list.Count - n);
    }
}
