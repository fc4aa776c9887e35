/*
 * Wraps the real render device so that a frame's instanced draws can be recorded and then repeated
 * with GL calls alone. While Capturing is set, screen clears and instanced draws passing through
 * the device are appended to two lists, and Replay runs all the clears first, then the draws in
 * recorded order. Instance data and uniform values are copied into arrays, but programs, vertex
 * arrays and textures are held only by GL id, so they must still exist when Replay runs. The lists
 * grow until ClearCapture empties them, so call it before recording a new frame. GL must be
 * current on the calling thread for both capture and replay.
 */
using Engine;

namespace Bench;

/// <summary>
/// The bare side of an instanced-draw comparison. It stands between the engine and the window's device, passing
/// every call on; while <see cref="Capturing"/> it also keeps each instanced draw as the GL sees it: the compiled
/// program, the mesh's vertex array, the textures of its samplers and the instance data streamed (world matrices
/// and per-instance arrays, converted as the device converts them). <see cref="Replay"/> then draws exactly those
/// with nothing but GL calls (no frame, no scene, no culling, no property lookup): the cost of the GL draw of the
/// same meshes, shader and instance data, against which the engine's path is measured. So that it does the GL work
/// the frame does, no less: the camera's clear of the screen is kept and replayed too, and each draw sets its
/// program's uniforms to the values the device gave them (read back from the GL after the engine's draw) and the
/// constant values of the inputs its mesh lacks, as any draw would.
/// </summary>
internal sealed unsafe class BareInstancedReplay(RaylibRenderDevice inner) : IRenderDevice
{
    /// <summary>
    /// One recorded instanced draw. Offset goes to the GL as the byte position of the submesh's
    /// first index in the vertex array's index buffer.
    /// </summary>
    private sealed class Draw
    {
        public uint Program, Vao, Mode, IndexType;
        public GlMesh Mesh = null!;
        public int IndexCount, Count;
        public nint Offset;
        public ResolvedRenderState State;
        public readonly List<(uint Texture, int Unit)> Textures = new();
        /// <summary>
        /// Data is packed instance by instance, Locations * Components floats each; a world matrix
        /// is 4 locations of 4 components, so instance 2 starts at float 32.
        /// </summary>
        public readonly List<(int Location, int Locations, int Components, float[] Data)> Streams = new();
        /// <summary>
        /// Only one of Floats and Ints is filled, chosen by Type; the other is empty. Count is the
        /// number of array elements, 1 for a plain uniform.
        /// </summary>
        public readonly List<(int Location, uint Type, int Count, float[] Floats, int[] Ints)> Uniforms = new();
    }

    private readonly List<Draw> _draws = new();
    /// <summary>
    /// Bits is the GL clear mask; X, Y, W and H are the target's viewport at the time of the clear,
    /// which Replay uses as the scissor box.
    /// </summary>
    private readonly List<(uint Bits, Color Color, float Depth, int X, int Y, int W, int H)> _clears = new();
    /// <summary>
    /// The target last set through this wrapper, the whole window until then. Clear reads it to
    /// tell the screen from a render texture.
    /// </summary>
    private RenderTargetBinding _target = RenderTargetBinding.Whole(null);
    private static delegate* unmanaged<uint, int, float*, void> s_getUniformfv;
    private static delegate* unmanaged<uint, int, int*, void> s_getUniformiv;

    /// <summary>Whether the GL's uniform getters were found (else the replay sets no uniforms, and says so).</summary>
    public static bool ReplaysUniforms => s_getUniformfv != null && s_getUniformiv != null;

    /// <summary>
    /// Looks up the two getters through the GLX loader. If the library or the loader is absent,
    /// both pointers stay null, ReplaysUniforms is false and Capture skips the uniform read-back.
    /// The names end in \0 because the loader takes C strings.
    /// </summary>
    static BareInstancedReplay()
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out IntPtr lib)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out IntPtr loader))
            return;
        var get = (delegate* unmanaged<byte*, IntPtr>)loader;
        fixed (byte* f = "glGetUniformfv\0"u8) s_getUniformfv = (delegate* unmanaged<uint, int, float*, void>)get(f);
        fixed (byte* i = "glGetUniformiv\0"u8) s_getUniformiv = (delegate* unmanaged<uint, int, int*, void>)get(i);
    }
    /// <summary>
    /// GL buffer ids by stream index, created on demand in Replay and reused by every draw and
    /// every later replay.
    /// </summary>
    private readonly List<uint> _buffers = new();

    public bool Capturing { get; set; }

    public int Captured => _draws.Count;

    /// <summary>
    /// Forgets the recorded work only; Capturing and the GL buffers stay as they are.
    /// </summary>
    public void ClearCapture()
    {
        _draws.Clear();
        _clears.Clear();
    }

    public bool DrawsPixels => inner.DrawsPixels;
    public bool KeepsCommands => false;
    public void BeginCamera(Camera camera) => inner.BeginCamera(camera);
    public void EndCamera(Camera camera) => inner.EndCamera(camera);
    public void SetRenderTarget(RenderTargetBinding target)
    {
        _target = target;
        inner.SetRenderTarget(target);
    }

    public void Clear(bool clearDepth, bool clearColor, Color color, float depth = 1f, bool clearStencil = true)
    {
        inner.Clear(clearDepth, clearColor, color, depth, clearStencil);
        // Clears of a render texture are passed on but not recorded, since Replay draws only into
        // the window.
        if (!Capturing || _target.Color != null)
            return;
        // Stencil is cleared only together with depth: a colour-only clear gives just the colour
        // bit even though clearStencil defaults to true.
        uint bits = (clearColor ? GlApi.COLOR_BUFFER_BIT : 0) | (clearDepth ? GlApi.DEPTH_BUFFER_BIT : 0)
            | (clearDepth && clearStencil ? GlApi.STENCIL_BUFFER_BIT : 0);
        if (bits != 0)
            _clears.Add((bits, color, depth, _target.ViewportX, _target.ViewportY, _target.ViewportWidth, _target.ViewportHeight));
    }
    public void CreateRenderTarget(RenderTexture texture) => inner.CreateRenderTarget(texture);
    public void UploadMesh(Mesh mesh) => inner.UploadMesh(mesh);
    public Color32[]? ReadPixels(RenderTexture? source, int x, int y, int width, int height) => inner.ReadPixels(source, x, y, width, height);
    public void BeginFrame() => inner.BeginFrame();
    public void EndFrame() => inner.EndFrame();

    void IRenderDevice.Draw(DrawCommand cmd)
    {
        // The inner device must draw first: Capture reads the uniforms back from the program, and
        // only after this call do they hold this draw's values.
        inner.Draw(cmd);
        if (Capturing && cmd.IsInstanced && Capture(cmd) is Draw d)
            _draws.Add(d);
    }

    /// <summary>
    /// Copies what Replay needs out of the command. Gives null, so nothing is recorded, when the
    /// shader has no compiled program for this pass and these keywords or the mesh has no GL data.
    /// The caller has already checked that the command is instanced, so Instances is taken as
    /// present.
    /// </summary>
    private Draw? Capture(DrawCommand cmd)
    {
        if (cmd.Shader.DeviceData is not GlShaderVariants variants || !variants.TryGet(cmd.Pass, cmd.Keywords, out GlProgram? program) || program == null)
            return null;
        if (cmd.Mesh.DeviceData is not GlMesh gm)
            return null;
        int count = cmd.Instances!.Length;
        var d = new Draw
        {
            Program = program.Id, Vao = gm.Vao, Mesh = gm, IndexCount = gm.SubMeshCounts[cmd.SubMesh], Offset = gm.SubMeshOffsets[cmd.SubMesh],
            IndexType = gm.Wide ? GlApi.UNSIGNED_INT : GlApi.UNSIGNED_SHORT, Mode = GlConvert.Topology(cmd.Mesh.SubMeshes[cmd.SubMesh].Topology),
            Count = count, State = cmd.State,
        };
        PropertyLookup lookup = cmd.Lookup();
        if (ReplaysUniforms)
        {
            foreach (GlUniform u in program.Uniforms)
            {
                (int components, bool ints) = u.Type switch
                {
                    GlApi.FLOAT => (1, false), GlApi.FLOAT_VEC2 => (2, false), GlApi.FLOAT_VEC3 => (3, false), GlApi.FLOAT_VEC4 => (4, false),
                    GlApi.FLOAT_MAT3 => (9, false), GlApi.FLOAT_MAT4 => (16, false),
                    GlApi.INT_TYPE or GlApi.BOOL or GlApi.SAMPLER_2D => (1, true), GlApi.INT_VEC2 => (2, true), GlApi.INT_VEC3 => (3, true), GlApi.INT_VEC4 => (4, true),
                    _ => (0, false),
                };
                // Types outside the table are not recorded, so in Replay they keep whatever value
                // the program already holds.
                if (components == 0) continue;
                int n = Math.Max(1, u.Size);
                var floats = ints ? Array.Empty<float>() : new float[components * n];
                var values = ints ? new int[components * n] : Array.Empty<int>();
                // Element i of an array sits at the location after element i - 1 (as this GL lays arrays out).
                for (int i = 0; i < n; i++)
                {
                    // The getter returns one array element per call. For a vec4 array of 3, floats
                    // has 12 entries and element 2 is read from location + 2 into index 8.
                    if (ints)
                        fixed (int* v = &values[components * i]) s_getUniformiv(program.Id, u.Location + i, v);
                    else
                        fixed (float* v = &floats[components * i]) s_getUniformfv(program.Id, u.Location + i, v);
                }
                d.Uniforms.Add((u.Location, u.Type, n, floats, values));
            }
        }
        // Units are numbered 0, 1, 2 over the property samplers only, in the program's uniform
        // order. This must match the device's numbering, because the sampler uniforms replayed are
        // the unit numbers the device set.
        int unit = 0;
        foreach (GlUniform u in program.Uniforms)
        {
            if (u.Type != GlApi.SAMPLER_2D || u.Source != GlUniformSource.Property) continue;
            Texture? tex = lookup.TryGet(u.PropertyId, out PropertyValue tv) && tv.Kind == PropertyKind.Texture ? tv.Texture : null;
            // A texture that is unset or destroyed is replaced by the white texture, and the
            // sampler still takes up a unit.
            d.Textures.Add((inner.TextureId(Engine.Object.IsAlive(tex) ? tex! : Texture2D.whiteTexture), unit++));
        }
        var matrices = new float[16 * count];
        for (int i = 0; i < count; i++)
            GlConvert.Matrix(cmd.Instances[i], matrices.AsSpan(16 * i, 16));
        // The world matrix is always stream 0 and takes four consecutive attribute locations, one
        // vec4 each.
        d.Streams.Add((ShaderPrelude.ObjectToWorldLocation, 4, 4, matrices));
        foreach (GlInstanceInput input in program.Inputs)
        {
            int stride = input.Components * input.Locations;
            var data = new float[stride * count];
            // When the property is not set, the stream is still recorded, with zeros for every
            // instance.
            if (lookup.TryGet(input.PropertyId, out PropertyValue v))
            {
                for (int i = 0; i < count; i++)
                {
                    // Arrays give each instance its own element, and instances past the array's
                    // end get zero: with 3 floats and 5 instances, the last two read 0. A single
                    // float, int or vector is repeated for all instances.
                    Vector4 e = v.Kind switch
                    {
                        PropertyKind.FloatArray when i < v.Floats!.Length => new Vector4(v.Floats[i], 0f, 0f, 0f),
                        PropertyKind.VectorArray when i < v.Vectors!.Length => v.Vectors[i],
                        PropertyKind.Float or PropertyKind.Int => new Vector4(v.Float, 0f, 0f, 0f),
                        PropertyKind.Vector => v.Vector,
                        _ => Vector4.zero,
                    };
                    // Only inputs of one location are filled here; one that spans several keeps
                    // its zeros.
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
        // Flushes what raylib has batched, so that those vertices are not drawn later under the
        // state changed below.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlApi.BindFramebuffer(GlApi.FRAMEBUFFER, 0);
        GlApi.Viewport(0, 0, Screen.width, Screen.height);
        foreach ((uint bits, Color color, float depth, int x, int y, int w, int h) in _clears)
        {
            // The camera's clear, as the device makes it.
            GlApi.ColorMask(1, 1, 1, 1);
            GlApi.ClearColor(color.r, color.g, color.b, color.a);
            // glClear obeys the write masks, so colour, depth and stencil writes are all opened
            // first; an earlier draw may have left depth writes off.
            GlApi.DepthMask(1);
            GlApi.ClearDepth(depth);
            GlApi.StencilMask(0xFF);
            GlApi.ClearStencil(0);
            // glClear ignores the viewport, so the scissor box is what confines the clear to the
            // camera's rectangle.
            GlApi.Enable(GlApi.SCISSOR_TEST);
            GlApi.Scissor(x, y, w, h);
            GlApi.Clear(bits);
            GlApi.Disable(GlApi.SCISSOR_TEST);
        }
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
            // Must come before the uniforms, which GL sets on the program in use.
            GlApi.UseProgram(d.Program);
            foreach ((int location, uint type, int count, float[] floats, int[] ints) in d.Uniforms)
                SetUniform(location, type, count, floats, ints);
            foreach ((uint texture, int unit) in d.Textures)
            {
                GlApi.ActiveTexture(GlApi.TEXTURE0 + (uint)unit);
                GlApi.BindTexture(GlApi.TEXTURE_2D, texture);
            }
            GlApi.ActiveTexture(GlApi.TEXTURE0);
            GlApi.BindVertexArray(d.Vao);
            // Constant attribute values belong to the context, not to the vertex array, so they
            // are set again for each draw.
            RaylibRenderDevice.SetMissingAttributes(d.Mesh); // the constant values of inputs the mesh lacks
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
                // Replaces the buffer's whole storage, so a buffer can serve the next draw
                // whatever its instance count.
                fixed (float* p = data) GlApi.BufferData(GlApi.ARRAY_BUFFER, data.Length * 4, p, GlApi.STREAM_DRAW);
                int stride = components * locations * 4;
                for (int c = 0; c < locations; c++)
                {
                    uint loc = (uint)(location + c);
                    // Each location reads its own slice of the instance: for a matrix the stride
                    // is 64 bytes and the four offsets are 0, 16, 32 and 48.
                    GlApi.VertexAttribPointer(loc, components, GlApi.FLOAT, 0, stride, (void*)(c * components * 4));
                    // Advances the attribute once per instance instead of once per vertex.
                    GlApi.VertexAttribDivisor(loc, 1);
                    GlApi.EnableVertexAttribArray(loc);
                }
            }
            GlApi.BindBuffer(GlApi.ARRAY_BUFFER, 0);
            GlApi.DrawElementsInstanced(d.Mode, d.IndexCount, d.IndexType, (void*)d.Offset, d.Count);
            // Enabled arrays and divisors are stored in the mesh's own vertex array, which the
            // engine also draws with, so they are undone to keep later draws from reading these
            // buffers.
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

    /// <summary>
    /// Sets a uniform of the program in use from the array its type filled. Matrices go back
    /// untransposed, in the column order the getter gave them; the default case takes the single
    /// ints: int, bool and sampler.
    /// </summary>
    private static void SetUniform(int location, uint type, int count, float[] floats, int[] ints)
    {
        fixed (float* f = floats)
        fixed (int* i = ints)
        {
            switch (type)
            {
                case GlApi.FLOAT: GlApi.Uniform1fv(location, count, f); break;
                case GlApi.FLOAT_VEC2: GlApi.Uniform2fv(location, count, f); break;
                case GlApi.FLOAT_VEC3: GlApi.Uniform3fv(location, count, f); break;
                case GlApi.FLOAT_VEC4: GlApi.Uniform4fv(location, count, f); break;
                case GlApi.FLOAT_MAT3: GlApi.UniformMatrix3fv(location, count, 0, f); break;
                case GlApi.FLOAT_MAT4: GlApi.UniformMatrix4fv(location, count, 0, f); break;
                case GlApi.INT_VEC2: GlApi.Uniform2iv(location, count, i); break;
                case GlApi.INT_VEC3: GlApi.Uniform3iv(location, count, i); break;
                case GlApi.INT_VEC4: GlApi.Uniform4iv(location, count, i); break;
                default: GlApi.Uniform1iv(location, count, i); break;
            }
        }
    }
}
