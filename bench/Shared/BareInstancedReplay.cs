using Engine;

namespace Bench;

/// <summary>
/// The bare side of an instanced-draw comparison. It stands between the engine and the window's device, passing
/// every call on; while <see cref="Capturing"/> it also keeps each instanced draw as the GL sees it: the compiled
/// program, the mesh's vertex array, the textures of its samplers and the instance data streamed (world matrices
/// and per-instance arrays, converted as the device converts them). <see cref="Replay"/> then draws exactly those
/// with nothing but GL calls (no frame, no scene, no culling, no property lookup): the cost of the GL draw of the
/// same meshes, shader and instance data, against which the engine's path is measured.
/// </summary>
internal sealed unsafe class BareInstancedReplay(RaylibRenderDevice inner) : IRenderDevice
{
    private sealed class Draw
    {
        public uint Program, Vao, Mode, IndexType;
        public int IndexCount, Count;
        public nint Offset;
        public ResolvedRenderState State;
        public readonly List<(uint Texture, int Unit)> Textures = new();
        public readonly List<(int Location, int Locations, int Components, float[] Data)> Streams = new();
    }

    private readonly List<Draw> _draws = new();
    private readonly List<uint> _buffers = new();

    public bool Capturing { get; set; }

    public int Captured => _draws.Count;

    public void ClearCapture() => _draws.Clear();

    public bool DrawsPixels => inner.DrawsPixels;
    public bool KeepsCommands => false;
    public void BeginCamera(Camera camera) => inner.BeginCamera(camera);
    public void EndCamera(Camera camera) => inner.EndCamera(camera);
    public void SetRenderTarget(RenderTargetBinding target) => inner.SetRenderTarget(target);
    public void Clear(bool clearDepth, bool clearColor, Color color, float depth = 1f, bool clearStencil = true) =>
        inner.Clear(clearDepth, clearColor, color, depth, clearStencil);
    public void CreateRenderTarget(RenderTexture texture) => inner.CreateRenderTarget(texture);
    public void UploadMesh(Mesh mesh) => inner.UploadMesh(mesh);
    public Color32[]? ReadPixels(RenderTexture? source, int x, int y, int width, int height) => inner.ReadPixels(source, x, y, width, height);
    public void BeginFrame() => inner.BeginFrame();
    public void EndFrame() => inner.EndFrame();

    void IRenderDevice.Draw(DrawCommand cmd)
    {
        inner.Draw(cmd);
        if (Capturing && cmd.IsInstanced && Capture(cmd) is Draw d)
            _draws.Add(d);
    }

    private Draw? Capture(DrawCommand cmd)
    {
        if (cmd.Shader.DeviceData is not GlShaderVariants variants || !variants.TryGet(cmd.Pass, cmd.Keywords, out GlProgram? program) || program == null)
            return null;
        if (cmd.Mesh.DeviceData is not GlMesh gm)
            return null;
        int count = cmd.Instances!.Length;
        var d = new Draw
        {
            Program = program.Id, Vao = gm.Vao, IndexCount = gm.SubMeshCounts[cmd.SubMesh], Offset = gm.SubMeshOffsets[cmd.SubMesh],
            IndexType = gm.Wide ? GlApi.UNSIGNED_INT : GlApi.UNSIGNED_SHORT, Mode = GlConvert.Topology(cmd.Mesh.SubMeshes[cmd.SubMesh].Topology),
            Count = count, State = cmd.State,
        };
        PropertyLookup lookup = cmd.Lookup();
        int unit = 0;
        foreach (GlUniform u in program.Uniforms)
        {
            if (u.Type != GlApi.SAMPLER_2D || u.Source != GlUniformSource.Property) continue;
            Texture? tex = lookup.TryGet(u.PropertyId, out PropertyValue tv) && tv.Kind == PropertyKind.Texture ? tv.Texture : null;
            d.Textures.Add((inner.TextureId(Engine.Object.IsAlive(tex) ? tex! : Texture2D.whiteTexture), unit++));
        }
        var matrices = new float[16 * count];
        for (int i = 0; i < count; i++)
            GlConvert.Matrix(cmd.Instances[i], matrices.AsSpan(16 * i, 16));
        d.Streams.Add((ShaderPrelude.ObjectToWorldLocation, 4, 4, matrices));
        foreach (GlInstanceInput input in program.Inputs)
        {
            int stride = input.Components * input.Locations;
            var data = new float[stride * count];
            if (lookup.TryGet(input.PropertyId, out PropertyValue v))
            {
                for (int i = 0; i < count; i++)
                {
                    Vector4 e = v.Kind switch
                    {
                        PropertyKind.FloatArray when i < v.Floats!.Length => new Vector4(v.Floats[i], 0f, 0f, 0f),
                        PropertyKind.VectorArray when i < v.Vectors!.Length => v.Vectors[i],
                        PropertyKind.Float or PropertyKind.Int => new Vector4(v.Float, 0f, 0f, 0f),
                        PropertyKind.Vector => v.Vector,
                        _ => Vector4.zero,
                    };
                    for (int c = 0; c < input.Components && input.Locations == 1; c++)
                        data[stride * i + c] = e[c];
                }
            }
            d.Streams.Add((input.Location, input.Locations, input.Components, data));
        }
        return d;
    }

    /// <summary>Draws the captured draws into the window, nothing else.</summary>
    public void Replay()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlApi.BindFramebuffer(GlApi.FRAMEBUFFER, 0);
        GlApi.Viewport(0, 0, Screen.width, Screen.height);
        GlApi.Enable(GlApi.DEPTH_TEST);
        GlApi.FrontFace(GlApi.CW);
        foreach (Draw d in _draws)
        {
            // The draw's render state, as the device sets it.
            ResolvedRenderState st = d.State;
            if (st.BlendEnabled)
            {
                GlApi.Enable(GlApi.BLEND);
                GlApi.BlendFuncSeparate(GlConvert.Blend(st.SrcColor), GlConvert.Blend(st.DstColor), GlConvert.Blend(st.SrcAlpha), GlConvert.Blend(st.DstAlpha));
            }
            else
            {
                GlApi.Disable(GlApi.BLEND);
            }
            if (st.Cull != CullMode.Off)
            {
                GlApi.Enable(GlApi.CULL_FACE);
                GlApi.CullFace(st.Cull == CullMode.Back ? GlApi.BACK : GlApi.FRONT);
            }
            else
            {
                GlApi.Disable(GlApi.CULL_FACE);
            }
            GlApi.DepthFunc(GlConvert.Compare(st.ZTest));
            GlApi.DepthMask(st.ZWrite ? (byte)1 : (byte)0);
            GlApi.UseProgram(d.Program);
            foreach ((uint texture, int unit) in d.Textures)
            {
                GlApi.ActiveTexture(GlApi.TEXTURE0 + (uint)unit);
                GlApi.BindTexture(GlApi.TEXTURE_2D, texture);
            }
            GlApi.ActiveTexture(GlApi.TEXTURE0);
            GlApi.BindVertexArray(d.Vao);
            for (int s = 0; s < d.Streams.Count; s++)
            {
                var (location, locations, components, data) = d.Streams[s];
                while (_buffers.Count <= s)
                {
                    uint b;
                    GlApi.GenBuffers(1, &b);
                    _buffers.Add(b);
                }
                GlApi.BindBuffer(GlApi.ARRAY_BUFFER, _buffers[s]);
                fixed (float* p = data) GlApi.BufferData(GlApi.ARRAY_BUFFER, data.Length * 4, p, GlApi.STREAM_DRAW);
                int stride = components * locations * 4;
                for (int c = 0; c < locations; c++)
                {
                    uint loc = (uint)(location + c);
                    GlApi.VertexAttribPointer(loc, components, GlApi.FLOAT, 0, stride, (void*)(c * components * 4));
                    GlApi.VertexAttribDivisor(loc, 1);
                    GlApi.EnableVertexAttribArray(loc);
                }
            }
            GlApi.BindBuffer(GlApi.ARRAY_BUFFER, 0);
            GlApi.DrawElementsInstanced(d.Mode, d.IndexCount, d.IndexType, (void*)d.Offset, d.Count);
            foreach (var (location, locations, _, _) in d.Streams)
                for (int c = 0; c < locations; c++)
                {
                    GlApi.DisableVertexAttribArray((uint)(location + c));
                    GlApi.VertexAttribDivisor((uint)(location + c), 0);
                }
        }
        GlApi.BindVertexArray(0);
        GlApi.UseProgram(0);
    }
}
