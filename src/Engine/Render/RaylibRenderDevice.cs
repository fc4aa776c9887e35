/*
 * Turns draw commands into OpenGL calls on the context of raylib's window. SetRenderTarget records
 * a target, and BindWanted binds it when a clear or draw needs it. Draw passes through DrawInner,
 * which finds or builds the mesh and program, binds the target, applies the render state, uploads
 * uniforms and then issues a plain or an instanced call. Fixed-function state goes through a cache
 * that holds good as long as nothing else changes OpenGL, so BeginFrame, an outermost camera
 * outside a frame, and RestoreRaylibState invalidate it. BeginFrame pairs with EndFrame and
 * BeginCamera with EndCamera, and those pairs decide when raylib's own state is put back.
 */
using Raylib_cs;

namespace Engine;

/// <summary>
/// The render device that draws through OpenGL 3.3 in raylib's window. Meshes, textures, render textures and
/// shader variants are made on first use and kept on the assets. The engine's left-handed world reaches OpenGL
/// through the view matrix (which already maps to a right-handed view space) and the winding: the engine's
/// front faces are wound clockwise on screen, so the device sets clockwise front faces and culls by the pass's
/// (possibly inverted) cull mode. Matrices go to OpenGL unchanged, in the engine's column-major element order.
/// Targets are bound lazily before each draw or clear. When the frame's drawing ends (after the UI phase), and
/// after each draw made outside a camera and outside the frame's drawing, the state raylib expects is put back
/// (the screen bound, its viewport, alpha blending, no depth test), so the player's own raylib drawing and
/// screenshots still work.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    /// <summary>
    /// OpenGL 3.3 guarantees a fragment shader at least 16 texture units, so this many samplers can
    /// be bound without asking the driver for its limit.
    /// </summary>
    private const int MaxTextureUnits = 16;

    /// <summary>
    /// Framebuffers that join the colour of one target to the depth of another, made by Mixed.
    /// Entries stay until ForgetMixedTargets is told that either target of the pair is going away.
    /// </summary>
    private readonly Dictionary<(GlRenderTarget Color, GlRenderTarget Depth), uint> _mixed = new();
    /// <summary>
    /// Buffer ids by slot: slot 0 takes the world matrices and the following slots take the
    /// program's instance inputs in order. They are refilled by each instanced draw rather than
    /// made anew.
    /// </summary>
    private readonly List<uint> _instanceBuffers = new();
    /// <summary>
    /// Scratch for SetMatrix, which overwrites all 16 floats and uploads them before it returns, so
    /// one array serves every call.
    /// </summary>
    private readonly float[] _matrix = new float[16];
    /// <summary>
    /// The target asked for last. It can differ from what OpenGL has bound until the next clear or
    /// draw calls BindWanted.
    /// </summary>
    private RenderTargetBinding _wanted = RenderTargetBinding.Whole(null);
    /// <summary>
    /// The target OpenGL is known to have bound, or null when that is not known. Code that binds a
    /// framebuffer behind BindWanted's back must reset this to null, or the next draw may skip the
    /// bind and land in the wrong target.
    /// </summary>
    private RenderTargetBinding? _bound;
    /// <summary>
    /// How many cameras are open, since one camera can begin inside another. Zero means that the
    /// current call is outside them all.
    /// </summary>
    private int _cameraDepth;
    private bool _inFrame;
    /// <summary>
    /// True once OpenGL state has moved away from what raylib expects. RestoreRaylibState does
    /// nothing while it is false, which makes calling it after a skipped draw cheap.
    /// </summary>
    private bool _dirty;
    /// <summary>
    /// Keys of the errors already logged by Report, kept for the device's life so that a fault
    /// repeated every frame appears once.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers the state set through it. Direct GlApi calls that change the same state leave it
    /// out of date, which is why they are followed by Invalidate in RestoreRaylibState.
    /// </summary>
    private readonly GlStateCache _state = new();

    private RaylibRenderDevice()
    {
    }

    /// <summary>The device over the current OpenGL context, or null when there is none.</summary>
    internal static RaylibRenderDevice? TryCreate(out string error)
    {
        error = "";
        RaylibLog.Quiet();
        // The window comes first because OpenGL functions can be loaded only with a current
        // context, and raylib creates that context together with its window. The device info is
        // read after the load for the same reason.
        if (!Raylib.IsWindowReady())
        {
            error = "raylib's window is not open (call InitWindow first)";
            return null;
        }
        if (!GlApi.Load(out error))
            return null;
        var device = new RaylibRenderDevice();
        GraphicsDeviceInfo.Current = GraphicsDeviceInfo.Read();
        device.SyncScreenSize();
        return device;
    }

    public bool DrawsPixels => true;

    public bool KeepsCommands => false;

    /// <summary>False once the window (and with it the OpenGL context) has closed: GPU objects are then just dropped.</summary>
    internal bool ContextAlive => Raylib.IsWindowReady();

    /// <summary>Shader variants compiled so far (for diagnostics).</summary>
    public int CompiledVariants { get; private set; }

    public void BeginFrame()
    {
        if (!ContextAlive) return;
        // Raylib queues its drawing and sends it later. Flushing here makes the queued shapes
        // reach the screen under raylib's state, before this device changes the target, program or
        // blending.
        Rlgl.DrawRenderBatchActive();
        SyncScreenSize();
        // Raylib has been changing OpenGL directly since the last frame, so neither the cached
        // state nor the bound target can be relied on. Forgetting both makes the first draw set
        // everything it needs.
        _state.Invalidate();
        _bound = null;
        _wanted = RenderTargetBinding.Whole(null);
        _inFrame = true;
    }

    public void EndFrame()
    {
        // Cleared before the context test so that the flag does not stay set when the window
        // closes in the middle of a frame.
        _inFrame = false;
        if (!ContextAlive) return;
        RestoreRaylibState();
    }

    /// <summary>Draws outside a camera and outside the frame's drawing put raylib's state back at once.</summary>
    private bool RestoreAfterEachCall => _cameraDepth == 0 && !_inFrame;

    public void BeginCamera(Camera camera)
    {
        if (!ContextAlive) return;
        // Only the outermost camera outside a frame needs this: inside a frame BeginFrame has done
        // it already, and a nested camera follows this device's own drawing, which the cache has
        // tracked.
        if (_cameraDepth == 0 && !_inFrame)
        {
            Rlgl.DrawRenderBatchActive();
            _state.Invalidate();
        }
        _cameraDepth++;
    }

    public void EndCamera(Camera camera)
    {
        // Clamped at zero because BeginCamera does not count when the context is gone. If the
        // window closed before the camera began, the depth is still 0 here and must not become -1,
        // which would make a later outermost camera look nested.
        _cameraDepth = Math.Max(0, _cameraDepth - 1);
    }

    /// <summary>
    /// Costs no OpenGL call, so several changes of target with no draw between them result in a
    /// single bind of the last one.
    /// </summary>
    public void SetRenderTarget(RenderTargetBinding target) => _wanted = target;

    /// <summary>
    /// Clears the wanted target within its viewport. The stencil is cleared only together with the
    /// depth: with clearDepth false, clearStencil has no effect. With neither colour nor depth
    /// asked for, it returns before clearing anything.
    /// </summary>
    public void Clear(bool clearDepth, bool clearColor, Color color, float depth = 1f, bool clearStencil = true)
    {
        if (!ContextAlive || !BindWanted()) return;
        uint bits = 0;
        if (clearColor)
        {
            // OpenGL's clear obeys the write masks. A previous pass that masked out channels would
            // otherwise leave them uncleared, and the same holds for the depth and stencil masks
            // set below.
            _state.ColorMask(1, 1, 1, 1);
            GlApi.ClearColor(color.r, color.g, color.b, color.a);
            bits |= GlApi.COLOR_BUFFER_BIT;
        }
        if (clearDepth)
        {
            _state.DepthMask(true);
            GlApi.ClearDepth(depth);
            bits |= GlApi.DEPTH_BUFFER_BIT;
            if (clearStencil)
            {
                _state.StencilMask(0xFF);
                GlApi.ClearStencil(0);
                bits |= GlApi.STENCIL_BUFFER_BIT;
            }
        }
        if (bits == 0) return;
        // OpenGL's clear ignores the viewport and would wipe the whole target, so the scissor
        // rectangle confines it. A camera that covers the left half of the screen thus leaves the
        // right half alone. The test is switched off again because ApplyState does not touch it
        // and later draws would be cut to this rectangle.
        _state.Set(GlApi.SCISSOR_TEST, true);
        GlApi.Scissor(_wanted.ViewportX, _wanted.ViewportY, _wanted.ViewportWidth, _wanted.ViewportHeight);
        GlApi.Clear(bits);
        _state.Set(GlApi.SCISSOR_TEST, false);
        _dirty = true;
        if (RestoreAfterEachCall) RestoreRaylibState();
    }

    public void CreateRenderTarget(RenderTexture texture)
    {
        // Makes the GPU objects now instead of at the first bind or sample. The texture is marked
        // as created below with or without a context.
        if (ContextAlive) Target(texture);
        texture.MarkCreated();
    }

    public void UploadMesh(Mesh mesh)
    {
        if (ContextAlive) MeshOf(mesh);
    }

    /// <summary>
    /// Reads a rectangle from a render texture, or from the screen when source is null. OpenGL
    /// counts x and y from the lower left corner, so the first row of the result is the bottom one.
    /// The answer is null for an empty rectangle, a closed window or a target that could not be
    /// made.
    /// </summary>
    public Color32[]? ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        if (!ContextAlive || width <= 0 || height <= 0) return null;
        Rlgl.DrawRenderBatchActive();
        uint fbo = 0;
        if (source != null)
        {
            GlRenderTarget? t = Target(source);
            if (t == null) return null;
            fbo = t.Framebuffer;
        }
        var result = new Color32[width * height];
        GlApi.BindFramebuffer(GlApi.READ_FRAMEBUFFER, fbo);
        // Rows must follow one another without padding, since the result array has exactly width *
        // height elements.
        GlApi.PixelStorei(GlApi.PACK_ALIGNMENT, 1);
        fixed (Color32* p = result)
            GlApi.ReadPixels(x, y, width, height, GlApi.RGBA, GlApi.UNSIGNED_BYTE, p);
        GlApi.BindFramebuffer(GlApi.READ_FRAMEBUFFER, 0);
        // The read binding was changed outside BindWanted, so the next draw has to bind its target
        // again.
        _bound = null;
        if (RestoreAfterEachCall) RestoreRaylibState();
        return result;
    }

    /// <summary>
    /// A draw that throws is logged and dropped so that the rest of the frame goes on. The restore
    /// comes after the catch and therefore also runs for a failed draw, which may have changed part
    /// of the state. The report key holds the message, so many commands failing in the same way log
    /// once.
    /// </summary>
    public void Draw(DrawCommand cmd)
    {
        if (!ContextAlive) return;
        try
        {
            DrawInner(cmd);
        }
        catch (Exception e)
        {
            Report("draw:" + e.Message, $"Drawing {cmd} failed: {e.Message}");
        }
        if (RestoreAfterEachCall) RestoreRaylibState();
    }

    // ---- drawing ----

    private void DrawInner(DrawCommand cmd)
    {
        // Commands with a dead mesh, a submesh index out of range, no indices or no usable program
        // are skipped without an error from here, before the render state is touched.
        Mesh mesh = cmd.Mesh;
        if (!Object.IsAlive(mesh) || cmd.SubMesh < 0 || cmd.SubMesh >= mesh.subMeshCount) return;
        GlMesh? gm = MeshOf(mesh);
        if (gm == null) return;
        int indexCount = gm.SubMeshCounts[cmd.SubMesh];
        if (indexCount == 0) return;
        GlProgram? program = ProgramOf(cmd.Shader, cmd.Pass, cmd.Keywords);
        if (program == null) return;
        if (!BindWanted()) return;

        ApplyState(cmd.State);
        // Uniform calls write to the program in use, and attribute pointers are recorded in the
        // bound vertex array, so both are bound before UploadUniforms and BindInstanceData run.
        _state.UseProgram(program.Id);
        GlApi.BindVertexArray(gm.Vao);
        SetMissingAttributes(gm);
        PropertyLookup lookup = cmd.Lookup();
        UploadUniforms(program, cmd, lookup);

        uint mode = GlConvert.Topology(mesh.SubMeshes[cmd.SubMesh].Topology);
        uint indexType = gm.Wide ? GlApi.UNSIGNED_INT : GlApi.UNSIGNED_SHORT;
        // With an index buffer in the vertex array, OpenGL takes this pointer as a byte offset
        // into that buffer and not as an address in memory.
        void* offset = (void*)gm.SubMeshOffsets[cmd.SubMesh];
        if (cmd.Instances != null)
        {
            int count = cmd.InstanceCount;
            int used = BindInstanceData(program, cmd, lookup, count);
            GlApi.DrawElementsInstanced(mode, indexCount, indexType, offset, count);
            // Must follow the draw at once: the instance arrays were enabled in the mesh's own
            // vertex array, which the next draw of that mesh uses too.
            ReleaseInstanceData(program, used);
        }
        else
        {
            SetConstantInputs(program, cmd, lookup);
            GlApi.DrawElements(mode, indexCount, indexType, offset);
        }
        GlApi.BindVertexArray(0);
        _dirty = true;
    }

    /// <summary>
    /// Sets the full state a pass depends on, whatever the previous draw left behind. Blend factors
    /// and stencil functions are skipped while their test is off, as OpenGL then ignores them.
    /// </summary>
    private void ApplyState(ResolvedRenderState s)
    {
        _state.Set(GlApi.BLEND, s.BlendEnabled);
        if (s.BlendEnabled)
        {
            _state.BlendFunc(GlConvert.Blend(s.SrcColor), GlConvert.Blend(s.DstColor), GlConvert.Blend(s.SrcAlpha), GlConvert.Blend(s.DstAlpha));
            _state.BlendEquation(GlConvert.Op(s.BlendOp));
        }
        // Front faces are the clockwise ones on screen, whatever the target.
        _state.FrontFace(GlApi.CW);
        _state.Set(GlApi.CULL_FACE, s.Cull != CullMode.Off);
        if (s.Cull != CullMode.Off)
            _state.CullFace(s.Cull == CullMode.Back ? GlApi.BACK : GlApi.FRONT);
        // The depth test stays on even for passes that accept every depth, because OpenGL writes
        // no depth while the test is disabled. Such a pass is expressed by the compare function,
        // and ZWrite keeps working.
        _state.Set(GlApi.DEPTH_TEST, true);
        _state.DepthFunc(GlConvert.Compare(s.ZTest));
        _state.DepthMask(s.ZWrite);
        ColorWriteMask m = s.ColorMask;
        _state.ColorMask(Bit(m, ColorWriteMask.Red), Bit(m, ColorWriteMask.Green), Bit(m, ColorWriteMask.Blue), Bit(m, ColorWriteMask.Alpha));
        _state.Set(GlApi.STENCIL_TEST, s.StencilEnabled);
        if (s.StencilEnabled)
        {
            _state.StencilFunc(GlConvert.Compare(s.StencilCompare), s.StencilRef, (uint)s.StencilReadMask);
            _state.StencilOp(GlConvert.Stencil(s.StencilFail), GlConvert.Stencil(s.StencilZFail), GlConvert.Stencil(s.StencilPass));
            _state.StencilMask((uint)s.StencilWriteMask);
        }
        else
        {
            _state.StencilMask(0xFF);
        }
    }

    private static byte Bit(ColorWriteMask m, ColorWriteMask bit) => (m & bit) != 0 ? (byte)1 : (byte)0;

    /// <summary>
    /// Gives a value to the inputs that the mesh has no array for. OpenGL keeps these constants in
    /// the context and not in the vertex array, so an earlier mesh's values would otherwise show
    /// through. A mesh without colours reads white, which leaves a multiplied colour unchanged, and
    /// one without bone weights gives full weight to bone 0.
    /// </summary>
    internal static void SetMissingAttributes(GlMesh gm)
    {
        if (!gm.HasAttribute[ShaderPrelude.TexcoordLocation]) GlApi.VertexAttrib4f(ShaderPrelude.TexcoordLocation, 0f, 0f, 0f, 1f);
        if (!gm.HasAttribute[ShaderPrelude.NormalLocation]) GlApi.VertexAttrib4f(ShaderPrelude.NormalLocation, 0f, 0f, -1f, 0f);
        if (!gm.HasAttribute[ShaderPrelude.ColorLocation]) GlApi.VertexAttrib4f(ShaderPrelude.ColorLocation, 1f, 1f, 1f, 1f);
        if (!gm.HasAttribute[ShaderPrelude.TangentLocation]) GlApi.VertexAttrib4f(ShaderPrelude.TangentLocation, 1f, 0f, 0f, 1f);
        if (!gm.HasAttribute[ShaderPrelude.Texcoord2Location]) GlApi.VertexAttrib4f(ShaderPrelude.Texcoord2Location, 0f, 0f, 0f, 1f);
        if (!gm.HasAttribute[ShaderPrelude.BoneIndicesLocation]) GlApi.VertexAttrib4f(ShaderPrelude.BoneIndicesLocation, 0f, 0f, 0f, 0f);
        if (!gm.HasAttribute[ShaderPrelude.BoneWeightsLocation]) GlApi.VertexAttrib4f(ShaderPrelude.BoneWeightsLocation, 1f, 0f, 0f, 0f);
    }

    /// <summary>
    /// Walks the program's uniforms and fills each from the camera, the time, the render settings
    /// or the property lookup. The program must be in use already. Screen values come from the
    /// wanted target's size, so they follow a render texture and not the window.
    /// </summary>
    private void UploadUniforms(GlProgram program, DrawCommand cmd, PropertyLookup lookup)
    {
        int unit = 0;
        // Matrices act on column vectors, so the right factor applies first: world to view, then
        // view to clip.
        Matrix4x4 vp = cmd.Projection * cmd.View;
        float tw = _wanted.TargetWidth, th = _wanted.TargetHeight;
        Span<float> f = stackalloc float[4];
        foreach (GlUniform u in program.Uniforms)
        {
            switch (u.Source)
            {
                case GlUniformSource.MatrixV: SetMatrix(u, cmd.View); break;
                case GlUniformSource.MatrixP: SetMatrix(u, cmd.Projection); break;
                case GlUniformSource.MatrixVP: SetMatrix(u, vp); break;
                case GlUniformSource.MatrixInvV: SetMatrix(u, cmd.View.inverse); break;
                case GlUniformSource.CameraPosition: SetVector(u, new Vector4(cmd.CameraPosition.x, cmd.CameraPosition.y, cmd.CameraPosition.z, 1f)); break;
                case GlUniformSource.Time:
                {
                    float t = Time.time;
                    // Time at several speeds: at 10 seconds the vector is (0.5, 10, 20, 30).
                    SetVector(u, new Vector4(t / 20f, t, t * 2f, t * 3f));
                    break;
                }
                // Size in pixels, then one plus the size of a pixel: a target of 800 by 400 gives
                // (800, 400, 1.00125, 1.0025).
                case GlUniformSource.ScreenParams: SetVector(u, new Vector4(tw, th, 1f + 1f / tw, 1f + 1f / th)); break;
                case GlUniformSource.ProjectionParams:
                    SetVector(u, new Vector4(1f, cmd.NearClip, cmd.FarClip, cmd.FarClip != 0f ? 1f / cmd.FarClip : 0f));
                    break;
                case GlUniformSource.FogColor: SetVector(u, RenderSettings.FogColorVector); break;
                case GlUniformSource.FogParams: SetVector(u, RenderSettings.FogParams); break;
                case GlUniformSource.AmbientLight: SetVector(u, RenderSettings.AmbientVector); break;
                case GlUniformSource.TextureST:
                    SetVector(u, lookup.TryGet(u.PropertyId, out var st) && st.Kind == PropertyKind.Vector ? st.Vector : new Vector4(1f, 1f, 0f, 0f));
                    break;
                case GlUniformSource.TexelSize:
                {
                    Texture? tex = lookup.TryGet(u.PropertyId, out var tv) && tv.Kind == PropertyKind.Texture ? tv.Texture : null;
                    float w = Object.IsAlive(tex) ? tex!.width : 4f, h = Object.IsAlive(tex) ? tex!.height : 4f;
                    // A texture of 512 by 256 gives (1/512, 1/256, 512, 256). The fallback size
                    // above keeps the divisions finite when no live texture is set.
                    SetVector(u, new Vector4(1f / w, 1f / h, w, h));
                    break;
                }
                default:
                    if (u.Type == GlApi.SAMPLER_2D)
                    {
                        // Leaves the switch and not the loop, so uniforms after the extra sampler
                        // are still uploaded.
                        if (unit >= MaxTextureUnits)
                        {
                            Report("units:" + cmd.Shader.name, $"Shader {cmd.Shader.name} samples more than {MaxTextureUnits} textures; the rest are unbound.");
                            break;
                        }
                        Texture? tex = lookup.TryGet(u.PropertyId, out var tv) && tv.Kind == PropertyKind.Texture ? tv.Texture : null;
                        // A missing, destroyed or wrongly typed texture samples as white instead
                        // of whatever the unit held from an earlier draw.
                        if (!Object.IsAlive(tex)) tex = Texture2D.whiteTexture;
                        // The unit is chosen before the texture's id is asked for: a first use uploads the texture,
                        // which binds it on the active unit and would otherwise replace the previous sampler's texture.
                        GlApi.ActiveTexture(GlApi.TEXTURE0 + (uint)unit);
                        uint id = TextureId(tex!);
                        // Needed even after TextureId, which does not bind a render texture whose
                        // sampler settings are up to date.
                        GlApi.BindTexture(GlApi.TEXTURE_2D, id);
                        int slot = unit;
                        GlApi.Uniform1iv(u.Location, 1, &slot);
                        unit++;
                    }
                    else
                    {
                        UploadProperty(u, lookup);
                    }
                    break;
            }
        }
        // Back to unit 0, so texture work done after this loop does not disturb a unit chosen by
        // it.
        GlApi.ActiveTexture(GlApi.TEXTURE0);
    }

    // Scratch for uniform arrays, kept from draw to draw.
    private float[] _uniformFloats = new float[64];
    private int[] _uniformInts = new int[64];

    /// <summary>
    /// Uploads a material, block or global value in the type that the shader declared, since OpenGL
    /// rejects a call of another type. The smaller of the uniform's size and the value's length is
    /// sent: 3 floats for an array of 8 fill the first 3 elements, and the others keep what the
    /// program last held.
    /// </summary>
    private void UploadProperty(GlUniform u, PropertyLookup lookup)
    {
        bool found = lookup.TryGet(u.PropertyId, out PropertyValue v);
        switch (u.Type)
        {
            case GlApi.FLOAT_MAT4:
            case GlApi.FLOAT_MAT3:
            {
                int n = Math.Min(u.Size, MatrixCount(found, v));
                if (u.Type == GlApi.FLOAT_MAT4)
                {
                    float[] data = Scratch(ref _uniformFloats, 16 * n);
                    for (int i = 0; i < n; i++) GlConvert.Matrix(MatrixAt(found, v, i), data.AsSpan(16 * i, 16));
                    fixed (float* p = data) GlApi.UniformMatrix4fv(u.Location, n, 0, p);
                }
                else
                {
                    // Takes the upper left 3 by 3 part, column after column, as OpenGL expects
                    // without a transpose. For the second matrix (i = 1), row 1 of column 2 goes
                    // to 9 + 6 + 1 = 16.
                    float[] data = Scratch(ref _uniformFloats, 9 * n);
                    for (int i = 0; i < n; i++)
                    {
                        Matrix4x4 m = MatrixAt(found, v, i);
                        for (int c = 0; c < 3; c++)
                            for (int r = 0; r < 3; r++)
                                data[9 * i + 3 * c + r] = m[r, c];
                    }
                    fixed (float* p = data) GlApi.UniformMatrix3fv(u.Location, n, 0, p);
                }
                break;
            }
            case GlApi.INT_TYPE:
            case GlApi.BOOL:
            case GlApi.INT_VEC2:
            case GlApi.INT_VEC3:
            case GlApi.INT_VEC4:
            {
                // Integer and boolean uniforms are read from the same float vectors as the others.
                // MathF.Round sends halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes
                // 4, and a boolean of 0.4 becomes 0, which is false.
                int comps = u.Type switch { GlApi.INT_VEC2 => 2, GlApi.INT_VEC3 => 3, GlApi.INT_VEC4 => 4, _ => 1 };
                int n = Math.Min(u.Size, VectorCount(found, v));
                int[] data = Scratch(ref _uniformInts, comps * n);
                for (int i = 0; i < n; i++)
                {
                    Vector4 e = VectorAt(found, v, i);
                    for (int c = 0; c < comps; c++)
                        data[comps * i + c] = (int)MathF.Round(e[c]);
                }
                fixed (int* p = data)
                {
                    if (comps == 1) GlApi.Uniform1iv(u.Location, n, p);
                    else if (comps == 2) GlApi.Uniform2iv(u.Location, n, p);
                    else if (comps == 3) GlApi.Uniform3iv(u.Location, n, p);
                    else GlApi.Uniform4iv(u.Location, n, p);
                }
                break;
            }
            default:
            {
                int comps = u.Type switch { GlApi.FLOAT_VEC2 => 2, GlApi.FLOAT_VEC3 => 3, GlApi.FLOAT_VEC4 => 4, _ => 1 };
                int n = Math.Min(u.Size, VectorCount(found, v));
                float[] data = Scratch(ref _uniformFloats, comps * n);
                for (int i = 0; i < n; i++)
                {
                    Vector4 e = VectorAt(found, v, i);
                    for (int c = 0; c < comps; c++)
                        data[comps * i + c] = e[c];
                }
                fixed (float* p = data)
                {
                    if (comps == 1) GlApi.Uniform1fv(u.Location, n, p);
                    else if (comps == 2) GlApi.Uniform2fv(u.Location, n, p);
                    else if (comps == 3) GlApi.Uniform3fv(u.Location, n, p);
                    else GlApi.Uniform4fv(u.Location, n, p);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Returns a buffer of at least the asked length, possibly longer and still holding old values,
    /// so callers must fill the part they upload. Growth at least doubles: from 64, a need of 80
    /// gives 128 and a need of 200 gives 200.
    /// </summary>
    private static T[] Scratch<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer;
    }

    // A value as vectors: numbers in x, arrays element by element; one zero when missing or of another kind.
    private static int VectorCount(bool found, PropertyValue v) => !found ? 1 : v.Kind switch
    {
        PropertyKind.FloatArray => v.Floats!.Length,
        PropertyKind.VectorArray => v.Vectors!.Length,
        _ => 1,
    };

    /// <summary>
    /// The index must be below VectorCount of the same value. Single values ignore it and answer
    /// the same vector for every index.
    /// </summary>
    private static Vector4 VectorAt(bool found, PropertyValue v, int i) => !found ? Vector4.zero : v.Kind switch
    {
        PropertyKind.Float or PropertyKind.Int => new Vector4(v.Float, 0f, 0f, 0f),
        PropertyKind.Vector => v.Vector,
        PropertyKind.FloatArray => new Vector4(v.Floats![i], 0f, 0f, 0f),
        PropertyKind.VectorArray => v.Vectors![i],
        _ => Vector4.zero,
    };

    // A value as matrices: one identity when missing or of another kind.
    private static int MatrixCount(bool found, PropertyValue v) => found && v.Kind == PropertyKind.MatrixArray ? v.Matrices!.Length : 1;

    /// <summary>
    /// Pairs with MatrixCount, which bounds the index for arrays. Other kinds answer the same
    /// matrix whatever the index.
    /// </summary>
    private static Matrix4x4 MatrixAt(bool found, PropertyValue v, int i) =>
        !found ? Matrix4x4.identity
        : v.Kind == PropertyKind.Matrix ? v.Matrix
        : v.Kind == PropertyKind.MatrixArray ? v.Matrices![i] : Matrix4x4.identity;

    private void SetMatrix(GlUniform u, Matrix4x4 m)
    {
        GlConvert.Matrix(m, _matrix);
        fixed (float* p = _matrix) GlApi.UniformMatrix4fv(u.Location, 1, 0, p);
    }

    /// <summary>
    /// Sends as many components as the shader declared. A built-in declared as a three-component
    /// vector gets x, y and z, because a four-component call on it would be an OpenGL error and
    /// leave it unset.
    /// </summary>
    private static void SetVector(GlUniform u, Vector4 v)
    {
        float* p = stackalloc float[4];
        p[0] = v.x; p[1] = v.y; p[2] = v.z; p[3] = v.w;
        switch (u.Type)
        {
            case GlApi.FLOAT: GlApi.Uniform1fv(u.Location, 1, p); break;
            case GlApi.FLOAT_VEC2: GlApi.Uniform2fv(u.Location, 1, p); break;
            case GlApi.FLOAT_VEC3: GlApi.Uniform3fv(u.Location, 1, p); break;
            default: GlApi.Uniform4fv(u.Location, 1, p); break;
        }
    }

    /// <summary>The object matrix and the extra inputs as constants (attribute arrays off).</summary>
    private void SetConstantInputs(GlProgram program, DrawCommand cmd, PropertyLookup lookup)
    {
        // A matrix input takes four consecutive attribute locations, one column in each. With
        // their arrays disabled, OpenGL feeds these constants to every vertex, so the same shader
        // serves plain and instanced draws.
        Matrix4x4 m = cmd.ObjectToWorld;
        for (int c = 0; c < 4; c++)
            GlApi.VertexAttrib4f((uint)(ShaderPrelude.ObjectToWorldLocation + c), m[0, c], m[1, c], m[2, c], m[3, c]);
        foreach (GlInstanceInput input in program.Inputs)
        {
            bool found = lookup.TryGet(input.PropertyId, out PropertyValue v);
            if (input.Locations == 4)
            {
                // A draw without instances takes the first element of an array. Index 0 exists for
                // arrays set through PropertySheet, which refuses empty ones.
                Matrix4x4 pm = found && v.Kind == PropertyKind.Matrix ? v.Matrix
                    : found && v.Kind == PropertyKind.MatrixArray ? v.Matrices![0] : Matrix4x4.identity;
                for (int c = 0; c < 4; c++)
                    GlApi.VertexAttrib4f((uint)(input.Location + c), pm[0, c], pm[1, c], pm[2, c], pm[3, c]);
                continue;
            }
            Vector4 value = VectorAt(found, v, 0);
            GlApi.VertexAttrib4f((uint)input.Location, value.x, value.y, value.z, value.w);
        }
    }

    // What BindInstanceData streams, kept from draw to draw (grown when a draw needs more).
    private float[] _instanceScratch = new float[16 * 64];

    /// <summary>
    /// Hands out the same memory on every call, with old contents. A span must therefore be
    /// uploaded before the next call is made, as BindInstanceData does by filling its buffer
    /// between calls.
    /// </summary>
    private Span<float> InstanceScratch(int floats)
    {
        if (_instanceScratch.Length < floats)
            _instanceScratch = new float[Math.Max(floats, _instanceScratch.Length * 2)];
        return _instanceScratch.AsSpan(0, floats);
    }

    /// <summary>
    /// Streams the world matrices and the per-instance arrays into instance buffers; returns how many buffers were
    /// used. An array shorter than the instance count leaves the rest zero; a single value goes to every instance.
    /// </summary>
    private int BindInstanceData(GlProgram program, DrawCommand cmd, PropertyLookup lookup, int count)
    {
        int used = 0;
        Matrix4x4[] instances = cmd.Instances!;
        int[]? picks = cmd.Picks;
        ReadOnlySpan<float> matrices;
        if (picks == null)
        {
            // When the matrices already lie in memory as floats in the right order they are passed
            // on without a copy. Otherwise they are converted into the scratch, 16 floats for each
            // instance.
            matrices = GlConvert.MatricesAsFloats(instances.AsSpan(0, count),
                GlConvert.MatricesAreFloats ? default : InstanceScratch(16 * count));
        }
        else
        {
            // The picked instances, one after another.
            Span<float> picked = InstanceScratch(16 * count);
            for (int j = 0; j < count; j++)
                GlConvert.Matrix(instances[picks[j]], picked.Slice(16 * j, 16));
            matrices = picked;
        }
        BindInstanceBuffer(used++, ShaderPrelude.ObjectToWorldLocation, 4, 4, matrices);
        foreach (GlInstanceInput input in program.Inputs)
        {
            bool found = lookup.TryGet(input.PropertyId, out PropertyValue v);
            int perLocation = input.Components;
            // Floats per instance: a matrix of 4 components over 4 locations takes 16, a
            // three-component vector in one location takes 3.
            int stride = perLocation * input.Locations;
            Span<float> data = InstanceScratch(stride * count);
            // The scratch still holds the previous input's floats. Clearing it is what makes a
            // missing value, or the instances past the end of a short array, read as zero.
            data.Clear();
            if (found)
            {
                if (input.Locations == 4)
                    FillMatrices(data, v, count, picks);
                else
                    FillVectors(data, v, count, perLocation, stride, picks);
            }
            BindInstanceBuffer(used++, input.Location, input.Locations, perLocation, data);
        }
        return used;
    }

    // Instance j of the draw is element j of the arrays, or element picks[j] when the camera picked the instances.
    private static void FillMatrices(Span<float> data, PropertyValue v, int count, int[]? picks)
    {
        if (v.Kind == PropertyKind.MatrixArray && picks != null)
        {
            Matrix4x4[] ms = v.Matrices!;
            // A picked index past the end of the array leaves its slot at the zeros set by the
            // caller: with picks 0, 5, 2 and four matrices, the second instance gets a zero
            // matrix.
            for (int j = 0; j < count; j++)
                if (picks[j] < ms.Length)
                    GlConvert.Matrix(ms[picks[j]], data.Slice(16 * j, 16));
        }
        else if (v.Kind == PropertyKind.MatrixArray)
        {
            Matrix4x4[] ms = v.Matrices!;
            int n = Math.Min(count, ms.Length);
            GlConvert.Matrices(ms.AsSpan(0, n), data[..(16 * n)]);
        }
        else if (v.Kind == PropertyKind.Matrix)
        {
            for (int i = 0; i < count; i++)
                GlConvert.Matrix(v.Matrix, data.Slice(16 * i, 16));
        }
    }

    /// <summary>
    /// Writes up to perLocation components for each instance, stride floats apart. A float array
    /// sets x alone and relies on the caller's cleared buffer for the rest. With picks, the array
    /// is indexed by the instance's original number and not by its place in this draw.
    /// </summary>
    private static void FillVectors(Span<float> data, PropertyValue v, int count, int perLocation, int stride, int[]? picks)
    {
        switch (v.Kind)
        {
            case PropertyKind.FloatArray:
            {
                float[] fs = v.Floats!;
                for (int i = 0; i < count; i++)
                {
                    int k = picks != null ? picks[i] : i;
                    if (k < fs.Length)
                        data[stride * i] = fs[k];
                }
                break;
            }
            case PropertyKind.VectorArray:
            {
                Vector4[] vs = v.Vectors!;
                for (int i = 0; i < count; i++)
                {
                    int k = picks != null ? picks[i] : i;
                    if (k < vs.Length)
                        for (int c = 0; c < perLocation; c++)
                            data[stride * i + c] = vs[k][c];
                }
                break;
            }
            case PropertyKind.Float or PropertyKind.Int or PropertyKind.Vector:
            {
                Vector4 one = v.Kind == PropertyKind.Vector ? v.Vector : new Vector4(v.Float, 0f, 0f, 0f);
                for (int i = 0; i < count; i++)
                    for (int c = 0; c < perLocation; c++)
                        data[stride * i + c] = one[c];
                break;
            }
            default:
            {
                // Another kind (a texture, a matrix) for a vector input: what Vectors answers for it, zero.
                break;
            }
        }
    }

    /// <summary>
    /// Fills the slot's buffer and points the attribute locations at it. The mesh's vertex array
    /// must be bound, since it records the pointers, the divisors and the enabled arrays.
    /// </summary>
    private void BindInstanceBuffer(int slot, int location, int locations, int components, ReadOnlySpan<float> data)
    {
        while (_instanceBuffers.Count <= slot)
        {
            uint b;
            GlApi.GenBuffers(1, &b);
            _instanceBuffers.Add(b);
        }
        GlApi.BindBuffer(GlApi.ARRAY_BUFFER, _instanceBuffers[slot]);
        // Sizes are in bytes, 4 for a float. This call replaces the buffer's whole storage, so the
        // instance count may change freely from draw to draw.
        fixed (float* p = data) GlApi.BufferData(GlApi.ARRAY_BUFFER, data.Length * 4, p, GlApi.STREAM_DRAW);
        int stride = components * locations * 4;
        for (int c = 0; c < locations; c++)
        {
            uint loc = (uint)(location + c);
            // Each location starts where the one before it ends: for a matrix the stride is 64
            // bytes and the columns begin at 0, 16, 32 and 48. The pointer keeps the buffer that
            // is bound now, so unbinding it below does no harm.
            GlApi.VertexAttribPointer(loc, components, GlApi.FLOAT, 0, stride, (void*)(c * components * 4));
            // A divisor of 1 moves to the next element once per instance instead of once per
            // vertex.
            GlApi.VertexAttribDivisor(loc, 1);
            GlApi.EnableVertexAttribArray(loc);
        }
        GlApi.BindBuffer(GlApi.ARRAY_BUFFER, 0);
    }

    /// <summary>
    /// Undoes BindInstanceBuffer for the world matrix and the program's inputs. If the arrays
    /// stayed enabled in the mesh's vertex array, a later plain draw of the mesh would read old
    /// instance data in place of the constants from SetConstantInputs.
    /// </summary>
    private static void ReleaseInstanceData(GlProgram program, int used)
    {
        for (int c = 0; c < 4; c++)
        {
            uint loc = (uint)(ShaderPrelude.ObjectToWorldLocation + c);
            GlApi.DisableVertexAttribArray(loc);
            GlApi.VertexAttribDivisor(loc, 0);
        }
        foreach (GlInstanceInput input in program.Inputs)
        {
            for (int c = 0; c < input.Locations; c++)
            {
                uint loc = (uint)(input.Location + c);
                GlApi.DisableVertexAttribArray(loc);
                GlApi.VertexAttribDivisor(loc, 0);
            }
        }
    }

    // ---- resources ----

    private GlMesh? MeshOf(Mesh mesh)
    {
        // Device data of another type is disposed of and replaced. The version comparison then
        // uploads the mesh again only after its content has changed.
        if (mesh.DeviceData is not GlMesh gm)
        {
            mesh.DeviceData?.Dispose();
            gm = new GlMesh(this);
            mesh.DeviceData = gm;
        }
        if (gm.ContentVersion != mesh.ContentVersion)
            gm.Upload(mesh);
        return gm;
    }

    /// <summary>
    /// Gives the OpenGL id to sample the texture by, creating or refreshing it on the way. It may
    /// bind the texture on the active unit, so the caller picks the unit first. A render texture
    /// that cannot be made falls back to white.
    /// </summary>
    internal uint TextureId(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
            {
                GlRenderTarget? t = Target(rt);
                if (t == null) return TextureId(Texture2D.whiteTexture);
                if (t.SamplerVersion != rt.SamplerVersion)
                {
                    GlApi.BindTexture(GlApi.TEXTURE_2D, t.ColorTexture);
                    ApplySampler(rt, false);
                    t.SamplerVersion = rt.SamplerVersion;
                }
                return t.ColorTexture;
            }
            case Texture2D t2:
                return Texture2DId(t2);
            default:
                return TextureId(Texture2D.whiteTexture);
        }
    }

    private uint Texture2DId(Texture2D t)
    {
        if (t.DeviceData is not GlTexture gt)
        {
            // With neither pixels nor an earlier upload there is nothing to show, so white stands
            // in. White itself answers 0 in that case, which ends the recursion.
            if (t.PixelData == null)
                return ReferenceEquals(t, Texture2D.whiteTexture) ? 0u : TextureId(Texture2D.whiteTexture);
            t.DeviceData?.Dispose();
            gt = new GlTexture(this);
            t.DeviceData = gt;
        }
        GlApi.BindTexture(GlApi.TEXTURE_2D, gt.Id);
        // A texture without pixel data keeps what was uploaded earlier, even if its version has
        // moved on.
        if (gt.ContentVersion != t.ContentVersion && t.PixelData != null)
        {
            var (internalFormat, format, type) = GlConvert.TextureFormat(t.format);
            // Pixel rows are tightly packed. At 3 bytes a pixel, a width of 5 makes rows of 15
            // bytes, and OpenGL's default alignment of 4 would step 16 and skew the image.
            GlApi.PixelStorei(GlApi.UNPACK_ALIGNMENT, 1);
            fixed (byte* p = t.PixelData)
                GlApi.TexImage2D(GlApi.TEXTURE_2D, 0, (int)internalFormat, t.width, t.height, 0, format, type, p);
            gt.HasMips = t.HasMipChain && type == GlApi.UNSIGNED_BYTE;
            if (gt.HasMips)
            {
                // Lifts the limit of 0 that an earlier upload without mips may have left on this
                // texture.
                GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_MAX_LEVEL, 1000);
                GlApi.GenerateMipmap(GlApi.TEXTURE_2D);
            }
            else
            {
                // States that level 0 is the only one, so that OpenGL treats the texture as
                // complete without mips.
                GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_MAX_LEVEL, 0);
            }
            gt.ContentVersion = t.ContentVersion;
            // The minifying filter depends on whether there are mips, which this upload may have
            // changed, so the sampler settings are made to look out of date for the test below.
            gt.SamplerVersion = -1;
            t.OnUploaded();
        }
        if (gt.SamplerVersion != t.SamplerVersion)
        {
            ApplySampler(t, gt.HasMips);
            gt.SamplerVersion = t.SamplerVersion;
        }
        return gt.Id;
    }

    /// <summary>
    /// Works on whatever texture is bound on the active unit, so the caller binds first. Mips
    /// matter to minifying alone: with them, bilinear reads the nearest level, and a mode that is
    /// neither point nor bilinear blends two levels.
    /// </summary>
    private static void ApplySampler(Texture t, bool mips)
    {
        int mag = t.filterMode == FilterMode.Point ? GlApi.NEAREST : GlApi.LINEAR;
        int min = !mips ? mag
            : t.filterMode == FilterMode.Point ? GlApi.NEAREST_MIPMAP_NEAREST
            : t.filterMode == FilterMode.Bilinear ? GlApi.LINEAR_MIPMAP_NEAREST : GlApi.LINEAR_MIPMAP_LINEAR;
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_MIN_FILTER, min);
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_MAG_FILTER, mag);
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_WRAP_S, GlConvert.Wrap(t.wrapModeU));
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_WRAP_T, GlConvert.Wrap(t.wrapModeV));
    }

    private GlRenderTarget? Target(RenderTexture rt)
    {
        if (rt.DeviceData is GlRenderTarget t)
            return t;
        rt.DeviceData?.Dispose();
        t = GlRenderTarget.Create(this, rt, out string error)!;
        // Nothing is stored on failure, so the next use tries again, while the error is logged
        // once for each render texture.
        if (t == null)
        {
            Report("rt:" + rt.GetInstanceID(), "RenderTexture: " + error);
            return null;
        }
        rt.DeviceData = t;
        rt.MarkCreated();
        return t;
    }

    /// <summary>
    /// Finds the compiled variant of a pass for a set of keywords, building it on first use. A
    /// failed variant is remembered as null, so it is not compiled again and draws with the error
    /// shader from then on.
    /// </summary>
    private GlProgram? ProgramOf(Shader shader, int pass, string[] keywords)
    {
        if (shader.DeviceData is not GlShaderVariants variants)
        {
            shader.DeviceData?.Dispose();
            variants = new GlShaderVariants(this);
            shader.DeviceData = variants;
        }
        if (variants.TryGet(pass, keywords, out GlProgram? program))
            return program ?? ErrorProgram(shader);
        // Reached when the first lookup misses. Pass 1 with keywords FOG and LIT gives "1|FOG
        // LIT", so the order of the keywords counts. Remember then lets the first lookup answer
        // next time, without building this string.
        string key = pass.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + string.Join(" ", keywords);
        if (variants.TryGet(key, out program))
        {
            variants.Remember(pass, keywords, program);
            return program ?? ErrorProgram(shader);
        }
        ShaderPass p = shader.Passes[pass];
        program = GlProgram.Build(p.BuildSource(ShaderStage.Vertex, keywords), p.BuildSource(ShaderStage.Fragment, keywords), out string error);
        variants.Add(key, program);
        variants.Remember(pass, keywords, program);
        if (program == null)
        {
            // One failed variant marks the whole shader as unsupported, although its other
            // variants can still compile and draw.
            shader.isSupported = false;
            shader.CompileError = error;
            Debug.LogError($"Shader {shader.name}, pass {pass} '{p.Name}'" + (keywords.Length > 0 ? $" [{string.Join(" ", keywords)}]" : "") + $": {error}");
            return ErrorProgram(shader);
        }
        CompiledVariants++;
        return program;
    }

    private GlProgram? ErrorProgram(Shader failed)
    {
        Shader error = BuiltinShaders.Error;
        // The comparison stops endless recursion when the error shader itself fails. Its null
        // result makes DrawInner skip the draw.
        return ReferenceEquals(failed, error) ? null : ProgramOf(error, 0, Array.Empty<string>());
    }

    // ---- targets ----

    private bool BindWanted()
    {
        RenderTargetBinding w = _wanted;
        if (_bound.HasValue && _bound.Value.Equals(w))
            return true;
        uint fbo = 0;
        if (w.Color != null)
        {
            if (!Object.IsAlive(w.Color)) return false;
            GlRenderTarget? color = Target(w.Color);
            if (color == null) return false;
            fbo = color.Framebuffer;
            if (w.Depth != null && !ReferenceEquals(w.Depth, w.Color) && Object.IsAlive(w.Depth))
            {
                GlRenderTarget? depth = Target(w.Depth);
                if (depth != null)
                    fbo = Mixed(color, depth, w);
            }
        }
        else if (w.Depth != null)
        {
            Report("screen-depth", "A target of the screen's colour with a render texture's depth cannot be made; drawing to the screen.");
        }
        GlApi.BindFramebuffer(GlApi.FRAMEBUFFER, fbo);
        GlApi.Viewport(w.ViewportX, w.ViewportY, w.ViewportWidth, w.ViewportHeight);
        _bound = w;
        _dirty = true;
        return true;
    }

    /// <summary>A framebuffer of one target's colour texture with another's depth-and-stencil buffer (same size).</summary>
    private uint Mixed(GlRenderTarget color, GlRenderTarget depth, RenderTargetBinding w)
    {
        if (color.Width != depth.Width || color.Height != depth.Height)
        {
            Report("mixed-size", $"The colour of '{w.Color!.name}' and the depth of '{w.Depth!.name}' differ in size; drawing with the colour target's own depth.");
            return color.Framebuffer;
        }
        // Keyed by the pair, so switching back to a combination used before costs one lookup and
        // no new framebuffer.
        if (_mixed.TryGetValue((color, depth), out uint fbo))
            return fbo;
        GlApi.GenFramebuffers(1, &fbo);
        GlApi.BindFramebuffer(GlApi.FRAMEBUFFER, fbo);
        GlApi.FramebufferTexture2D(GlApi.FRAMEBUFFER, GlApi.COLOR_ATTACHMENT0, GlApi.TEXTURE_2D, color.ColorTexture, 0);
        if (depth.DepthBuffer != 0)
            GlApi.FramebufferRenderbuffer(GlApi.FRAMEBUFFER, depth.HasStencil ? GlApi.DEPTH_STENCIL_ATTACHMENT : GlApi.DEPTH_ATTACHMENT,
                GlApi.RENDERBUFFER, depth.DepthBuffer);
        uint status = GlApi.CheckFramebufferStatus(GlApi.FRAMEBUFFER);
        if (status != GlApi.FRAMEBUFFER_COMPLETE)
        {
            Report("mixed-status", $"The framebuffer of '{w.Color!.name}' with the depth of '{w.Depth!.name}' is incomplete (0x{status:X}).");
            // The incomplete framebuffer is deleted and not cached, so a later bind tries the pair
            // again. Meanwhile drawing goes to the colour target with its own depth.
            GlApi.DeleteFramebuffers(1, &fbo);
            return color.Framebuffer;
        }
        _mixed[(color, depth)] = fbo;
        return fbo;
    }

    internal void ForgetMixedTargets(GlRenderTarget target)
    {
        // ToList takes a copy of the matching keys first, because the loop removes entries from
        // the dictionary it would otherwise still be reading.
        foreach (var key in _mixed.Keys.Where(k => ReferenceEquals(k.Color, target) || ReferenceEquals(k.Depth, target)).ToList())
        {
            uint fbo = _mixed[key];
            if (ContextAlive) GlApi.DeleteFramebuffers(1, &fbo);
            _mixed.Remove(key);
        }
        // The framebuffer just deleted may have been the bound one, and OpenGL then falls back to
        // framebuffer 0 on its own.
        _bound = null;
    }

    internal void ForgetBoundTarget() => _bound = null;

    /// <summary>Puts back what raylib's own drawing expects: the screen, its viewport, alpha blending, no depth test.</summary>
    private void RestoreRaylibState()
    {
        if (!_dirty) return;
        _dirty = false;
        // Calls OpenGL directly so that every setting is really sent, whatever the cache believes.
        // The cache and the bound target are forgotten at the end, since neither describes OpenGL
        // any more.
        GlApi.BindFramebuffer(GlApi.FRAMEBUFFER, 0);
        GlApi.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        GlApi.Disable(GlApi.SCISSOR_TEST);
        GlApi.Disable(GlApi.STENCIL_TEST);
        GlApi.StencilMask(0xFF);
        GlApi.Disable(GlApi.DEPTH_TEST);
        GlApi.DepthFunc(GlApi.LEQUAL);
        GlApi.DepthMask(1);
        GlApi.ColorMask(1, 1, 1, 1);
        GlApi.Enable(GlApi.BLEND);
        GlApi.BlendFuncSeparate(GlApi.SRC_ALPHA, GlApi.ONE_MINUS_SRC_ALPHA, GlApi.SRC_ALPHA, GlApi.ONE_MINUS_SRC_ALPHA);
        GlApi.BlendEquation(GlApi.FUNC_ADD);
        GlApi.Enable(GlApi.CULL_FACE);
        GlApi.CullFace(GlApi.BACK);
        GlApi.FrontFace(GlApi.CCW);
        GlApi.UseProgram(0);
        GlApi.BindVertexArray(0);
        GlApi.ActiveTexture(GlApi.TEXTURE0);
        GlApi.BindTexture(GlApi.TEXTURE_2D, 0);
        _state.Invalidate();
        _bound = null;
    }

    private void SyncScreenSize()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // A size of zero is ignored, so Screen keeps its last usable size. The resolution is set
        // only when it differs, and the full-screen flag is passed through unchanged.
        if (w > 0 && h > 0 && (w != Screen.width || h != Screen.height))
            Screen.SetResolution(w, h, Screen.fullScreen);
    }

    private void Report(string key, string message)
    {
        // Add answers false for a key seen before. The key therefore decides what counts as the
        // same problem: one with a name or an id in it logs once for each such object, a fixed one
        // logs once in all.
        if (_reported.Add(key))
            Debug.LogError(message);
    }
}
