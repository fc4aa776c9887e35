/*
 * Builds a GL program from vertex and fragment source and lists what must be fed to it before
 * drawing. Build is the way in: it compiles both stages, links them, and lets Introspect ask the
 * driver for the active uniforms and vertex inputs. Describe decides where each uniform's value
 * comes from, either a fixed engine value or a property looked up by id. Failures come back as
 * null with a message, and the GL objects made so far are released. The caller ends a program's
 * life with Delete.
 */
using System.Text;

namespace Engine;

/// <summary>One compiled and linked variant of a shader pass, with its uniforms and extra vertex inputs.</summary>
internal sealed unsafe class GlProgram
{
    private GlProgram(uint id) => Id = id;

    /// <summary>
    /// Zero once Delete has run.
    /// </summary>
    public uint Id { get; private set; }
    public List<GlUniform> Uniforms { get; } = new();
    public List<GlInstanceInput> Inputs { get; } = new();

    /// <summary>Compiles and links; null with the compiler's or linker's message when that fails.</summary>
    public static GlProgram? Build(string vertex, string fragment, out string error)
    {
        error = "";
        uint vs = Compile(GlApi.VERTEX_SHADER, vertex, out string vsError);
        // GL never names a shader 0, so Compile uses 0 to report failure.
        if (vs == 0)
        {
            error = "vertex stage: " + vsError;
            return null;
        }
        uint fs = Compile(GlApi.FRAGMENT_SHADER, fragment, out string fsError);
        if (fs == 0)
        {
            // The vertex stage has already compiled and is attached to nothing yet, so it must be
            // released here.
            GlApi.DeleteShader(vs);
            error = "fragment stage: " + fsError;
            return null;
        }
        uint id = GlApi.CreateProgram();
        GlApi.AttachShader(id, vs);
        GlApi.AttachShader(id, fs);
        GlApi.LinkProgram(id);
        // Deleting an attached shader only marks it; GL frees it when the program goes. Doing it
        // before the status check covers both outcomes.
        GlApi.DeleteShader(vs);
        GlApi.DeleteShader(fs);
        int ok;
        GlApi.GetProgramiv(id, GlApi.LINK_STATUS, &ok);
        if (ok == 0)
        {
            // The log has to be read before the program is deleted.
            error = "link: " + ProgramLog(id);
            GlApi.DeleteProgram(id);
            return null;
        }
        var program = new GlProgram(id);
        // Locations are assigned by linking, so this can run only after a successful link.
        program.Introspect();
        return program;
    }

    /// <summary>
    /// Needs a current context when Id is not 0. Repeated calls do nothing, since Id is cleared.
    /// </summary>
    public void Delete()
    {
        if (Id != 0)
            GlApi.DeleteProgram(Id);
        Id = 0;
    }

    /// <summary>
    /// The driver lists only active variables: one the shader declares but does not use can be
    /// missing from both lists.
    /// </summary>
    private void Introspect()
    {
        var name = new byte[256];
        int count;
        GlApi.GetProgramiv(Id, GlApi.ACTIVE_UNIFORMS, &count);
        for (uint i = 0; i < count; i++)
        {
            int length, size;
            uint type;
            fixed (byte* n = name)
            {
                GlApi.GetActiveUniform(Id, i, name.Length, &length, &size, &type, n);
                string full = Encoding.ASCII.GetString(name, 0, length);
                // Members of structs carry a dot in their name and built-ins start with gl_;
                // neither is listed.
                if (full.Contains('.') || full.StartsWith("gl_", StringComparison.Ordinal))
                    continue;
                // GL reports an array once, under its first element, with the element count in
                // size. For example "u_Items[0]" with size 8 becomes "u_Items" with Size 8, while
                // the location is still looked up by the full name.
                string baseName = full.EndsWith("[0]", StringComparison.Ordinal) ? full[..^3] : full;
                // A bracket that is left means an array of arrays, such as "a[1][0]" cut to
                // "a[1]", and is skipped.
                if (baseName.Contains('['))
                    continue;
                int location;
                fixed (byte* q = Encoding.ASCII.GetBytes(full + "\0")) location = GlApi.GetUniformLocation(Id, q);
                // An active uniform can have no location of its own, for example inside a uniform
                // block.
                if (location < 0)
                    continue;
                Uniforms.Add(Describe(baseName, location, type, size));
            }
        }
        GlApi.GetProgramiv(Id, GlApi.ACTIVE_ATTRIBUTES, &count);
        for (uint i = 0; i < count; i++)
        {
            int length, size;
            uint type;
            fixed (byte* n = name)
            {
                GlApi.GetActiveAttrib(Id, i, name.Length, &length, &size, &type, n);
                string full = Encoding.ASCII.GetString(name, 0, length);
                // Inputs that come from the mesh, and a_ObjectToWorld, are left out, so Inputs
                // holds just the extra ones.
                if (full.StartsWith("gl_", StringComparison.Ordinal) || full == "a_ObjectToWorld" || Array.IndexOf(ShaderPrelude.MeshInputs, full) >= 0)
                    continue;
                int location;
                fixed (byte* q = Encoding.ASCII.GetBytes(full + "\0")) location = GlApi.GetAttribLocation(Id, q);
                if (location < 0)
                    continue;
                // A 4 x 4 matrix falls to the default: it takes four consecutive locations from
                // Location on, one column of 4 floats in each.
                int components = type switch
                {
                    GlApi.FLOAT => 1,
                    GlApi.FLOAT_VEC2 => 2,
                    GlApi.FLOAT_VEC3 => 3,
                    _ => 4,
                };
                Inputs.Add(new GlInstanceInput
                {
                    Name = full, Location = location, PropertyId = Shader.PropertyToID(full), Components = components,
                    Locations = type == GlApi.FLOAT_MAT4 ? 4 : 1,
                });
            }
        }
    }

    /// <summary>
    /// Expects the name without "[0]". The engine's own names match exactly and get no PropertyId;
    /// any other name becomes a property.
    /// </summary>
    private static GlUniform Describe(string name, int location, uint type, int size)
    {
        var u = new GlUniform { Name = name, Location = location, Type = type, Size = size };
        switch (name)
        {
            case "u_MatrixV": u.Source = GlUniformSource.MatrixV; break;
            case "u_MatrixP": u.Source = GlUniformSource.MatrixP; break;
            case "u_MatrixVP": u.Source = GlUniformSource.MatrixVP; break;
            case "u_MatrixInvV": u.Source = GlUniformSource.MatrixInvV; break;
            case "u_WorldSpaceCameraPos": u.Source = GlUniformSource.CameraPosition; break;
            case "u_Time": u.Source = GlUniformSource.Time; break;
            case "u_ScreenParams": u.Source = GlUniformSource.ScreenParams; break;
            case "u_ProjectionParams": u.Source = GlUniformSource.ProjectionParams; break;
            case "u_FogColor": u.Source = GlUniformSource.FogColor; break;
            case "u_FogParams": u.Source = GlUniformSource.FogParams; break;
            case "u_AmbientLight": u.Source = GlUniformSource.AmbientLight; break;
            default:
                u.Source = GlUniformSource.Property;
                u.PropertyId = Shader.PropertyToID(name);
                // The suffix counts only on a vec4; a float ending in _ST stays an ordinary
                // property. The id is that of the full name, suffix included.
                if (name.EndsWith("_ST", StringComparison.Ordinal) && type == GlApi.FLOAT_VEC4)
                {
                    u.Source = GlUniformSource.TextureST;
                    u.PropertyId = Shader.PropertyToID(name);
                }
                else if (name.EndsWith("_TexelSize", StringComparison.Ordinal) && type == GlApi.FLOAT_VEC4)
                {
                    u.Source = GlUniformSource.TexelSize;
                    // Here the id is that of the texture itself: "_MainTex_TexelSize" gives the id
                    // of "_MainTex".
                    u.PropertyId = Shader.PropertyToID(name[..^"_TexelSize".Length]);
                }
                break;
        }
        return u;
    }

    /// <summary>
    /// Returns the shader's name, which the caller must delete, or 0 with the driver's log, in
    /// which case the shader is already deleted.
    /// </summary>
    private static uint Compile(uint stage, string source, out string error)
    {
        error = "";
        uint id = GlApi.CreateShader(stage);
        byte[] bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            byte* ptr = p;
            // The length is in UTF-8 bytes, not characters; passing it means the source needs no
            // terminating zero.
            int len = bytes.Length;
            GlApi.ShaderSource(id, 1, &ptr, &len);
        }
        GlApi.CompileShader(id);
        int ok;
        GlApi.GetShaderiv(id, GlApi.COMPILE_STATUS, &ok);
        if (ok != 0)
            return id;
        int logLength;
        GlApi.GetShaderiv(id, GlApi.INFO_LOG_LENGTH, &logLength);
        // The reported length includes the terminator and is 0 when there is no log. At least one
        // byte is allocated because pinning an empty array gives a null pointer.
        var log = new byte[Math.Max(1, logLength)];
        int written;
        fixed (byte* l = log) GlApi.GetShaderInfoLog(id, log.Length, &written, l);
        error = Encoding.UTF8.GetString(log, 0, Math.Max(0, written)).Trim();
        GlApi.DeleteShader(id);
        return 0;
    }

    /// <summary>
    /// Reads the log as Compile does for a shader; the program must still exist.
    /// </summary>
    private static string ProgramLog(uint id)
    {
        int logLength;
        GlApi.GetProgramiv(id, GlApi.INFO_LOG_LENGTH, &logLength);
        var log = new byte[Math.Max(1, logLength)];
        int written;
        fixed (byte* l = log) GlApi.GetProgramInfoLog(id, log.Length, &written, l);
        return Encoding.UTF8.GetString(log, 0, Math.Max(0, written)).Trim();
    }
}
