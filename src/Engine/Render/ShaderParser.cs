/*
 * Turns the text of a shader file into a Shader object in one pass over its lines. Parse walks the
 * lines, collects code between directives into blocks, and hands the arguments of each directive
 * to a helper that writes straight into the shader, the current pass or the default state. Helpers
 * report failure by returning false with a message; Parse adds the line number, stops at the first
 * error and drops the half-built shader. Whole-file rules, such as both stages being present in
 * each pass, are checked after the last line. The parser does not register the result:
 * Shader.Create and ShaderLibrary do that.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Reads the engine's shader files. A file is a list of directive lines, each starting with "@", with GLSL 3.30
/// code blocks between them; outside code blocks only blank lines and "//" comments may appear.
/// <code>
/// @shader Sample/Tint                      the name Shader.Find knows (required, first)
/// @tags RenderType=Opaque Queue=Geometry   tags (before the first pass: the shader's; inside one: the pass's)
/// @keywords FOG_ON _MASK_ON                keywords the code reacts to (only these become #defines)
/// @property _Color color "Tint" = (1, 1, 1, 1)
/// @property _MainTex texture = white       types: float, int, range(min, max), color, vector, texture,
///                                          matrix, float[N], vector[N], matrix[N]
/// @blend SrcAlpha OneMinusSrcAlpha         or "off", or "src dst, srcAlpha dstAlpha"
/// @blendop add                             add, sub, revsub, min, max
/// @cull back                               back, front, off
/// @ztest lequal                            never, less, equal, lequal, greater, notequal, gequal, always, off
/// @zwrite on                               on, off
/// @colormask rgba                          any of r, g, b, a, or 0
/// @stencil ref=1 comp=equal pass=keep      also readmask, writemask, fail, zfail
/// @common                                  GLSL for both stages (of every pass, or of the current pass)
/// @pass Forward                            starts a pass; its state starts from the settings above it
/// @vertex                                  the pass's vertex stage
/// @fragment                                the pass's fragment stage
/// @end                                     ends a code block (any directive does too)
/// </code>
/// A render-state value may name a material property in brackets ("@stencil ref=[_StencilRef]",
/// "@ztest [_ZTest]"); the property's number is read at each draw (compare functions, stencil operations,
/// cull modes and colour masks by their enumeration values). A file without "@pass" has one unnamed pass.
/// The "Queue" tag gives the render queue ("Transparent", "Geometry+1" or a number).
/// </summary>
public static class ShaderParser
{
    /// <summary>
    /// Splits a property line into name, type, quoted display name and default. For _Color color
    /// "Tint" = (1, 1, 1, 1) the groups are _Color, color, "Tint" with its quotes, and (1, 1, 1,
    /// 1). The type is range with its bracketed bounds, or letters with an optional [digits], so
    /// "float4" does not match at all. Display and default may both be missing.
    /// </summary>
    private static readonly Regex s_property = new(
        @"^(?<name>[A-Za-z_][A-Za-z0-9_]*)\s+(?<type>range\s*\([^)]*\)|[A-Za-z]+\s*(\[\s*\d+\s*\])?)\s*(?<display>""[^""]*"")?\s*(=\s*(?<def>.*))?$",
        RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);

    /// <summary>Parses a shader; null with <paramref name="error"/> (naming the line) when the text is not valid.</summary>
    public static Shader? Parse(string source, out string error)
    {
        error = "";
        // The pair \r\n must be replaced before the single \r; the other way round each Windows
        // line end would count as two lines and the reported line numbers would be wrong. A null
        // source becomes one empty line and ends in the "names no shader" error.
        var lines = (source ?? "").Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        Shader? shader = null;
        // The state that passes start from. Render-state lines write here only while there is no
        // pass; after the first pass exists they go to the current pass, so a second pass starts
        // from the settings above the first one, not from the first pass's own.
        var defaults = new ShaderRenderState();
        // Common blocks that come before the first pass. NewPass copies them into each pass; a
        // common block closed later belongs to the current pass alone.
        var sharedCommon = new List<ShaderCodeBlock>();
        ShaderPass? pass = null;
        // Null means the current line is outside a code block. Otherwise it holds common, vertex
        // or fragment, and CloseBlock uses it to decide where the collected text goes.
        string? blockKind = null;
        int blockStart = 0;
        var block = new StringBuilder();

        // Returns false so that a caller can report and fail in one expression. In "ParseX(...) ||
        // Fail(...)" it runs only when the parser failed, and then sets the error and leaves ok
        // false.
        bool Fail(int line, string message, out string err)
        {
            err = $"line {line}: {message}";
            return false;
        }

        // Stores the collected block, if one is open, and resets the collector. It runs before
        // each directive is handled and once more after the last line, so a block needs no
        // explicit end.
        bool CloseBlock(out string err)
        {
            err = "";
            if (blockKind == null)
                return true;
            var code = new ShaderCodeBlock(block.ToString(), blockStart);
            switch (blockKind)
            {
                case "common":
                    if (pass != null) pass.Common.Add(code);
                    else sharedCommon.Add(code);
                    break;
                case "vertex":
                case "fragment":
                    pass ??= NewPass(shader!, "", defaults, sharedCommon);
                    if (blockKind == "vertex")
                    {
                        // blockStart is the first line of code, so blockStart - 1 is the line of
                        // the directive that opened the block, which is the line to name in the
                        // message.
                        if (pass.Vertex != null) return Fail(blockStart - 1, $"pass '{pass.Name}' has two vertex stages", out err);
                        pass.Vertex = code;
                    }
                    else
                    {
                        if (pass.Fragment != null) return Fail(blockStart - 1, $"pass '{pass.Name}' has two fragment stages", out err);
                        pass.Fragment = code;
                    }
                    break;
            }
            blockKind = null;
            block.Clear();
            return true;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string raw = lines[i];
            string trimmed = raw.Trim();
            bool isDirective = trimmed.Length > 1 && trimmed[0] == '@' && char.IsLetter(trimmed[1]);
            if (!isDirective)
            {
                if (blockKind != null)
                {
                    // The untrimmed line is kept, one line of output for one line of file, blank
                    // lines and comments included. That keeps positions in the block in step with
                    // FirstLine.
                    block.Append(raw).Append('\n');
                    continue;
                }
                if (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal))
                    continue;
                error = $"line {lineNo}: text outside a code block: '{trimmed}'";
                return null;
            }
            // Must come before the directive is handled: closing a stage may create the unnamed
            // pass, and the tags or state on this very line then belong to that pass and not to
            // the defaults.
            if (!CloseBlock(out error))
                return null;
            int space = trimmed.IndexOfAny(new[] { ' ', '\t' });
            string directive = (space < 0 ? trimmed[1..] : trimmed[1..space]).ToLowerInvariant();
            string args = space < 0 ? "" : trimmed[(space + 1)..].Trim();
            // Guards the rest of the loop: past this point the shader is null only for the
            // "shader" directive itself, which is what the shader! uses below rely on.
            if (shader == null && directive != "shader")
            {
                error = $"line {lineNo}: the file must start with '@shader <name>'";
                return null;
            }
            // Worked out again for each line, because the current pass may have changed since the
            // last one.
            ShaderRenderState state = pass?.State ?? defaults;
            bool ok = true;
            switch (directive)
            {
                case "shader":
                    if (shader != null) { ok = Fail(lineNo, "a second '@shader'", out error); break; }
                    string name = Unquote(args);
                    if (name.Length == 0) { ok = Fail(lineNo, "'@shader' needs a name", out error); break; }
                    shader = new Shader(name);
                    break;
                case "tags":
                    ok = ParseTags(args, pass?.Tags ?? shader!.Tags, out string tagError) || Fail(lineNo, tagError, out error);
                    break;
                case "keywords":
                    foreach (string k in args.Split(new[] { ' ', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries))
                    {
                        // This break leaves only the keyword loop; the failure is picked up by the
                        // test of ok after the switch.
                        if (!IsIdentifier(k)) { ok = Fail(lineNo, $"'{k}' is not a keyword name", out error); break; }
                        // A single "_" passes as a name but is not stored, so it can stand in a
                        // keyword list without becoming a keyword.
                        if (k != "_") shader!.KeywordSet.Add(k);
                    }
                    break;
                case "property":
                    ok = ParseProperty(args, shader!, out string propError) || Fail(lineNo, propError, out error);
                    break;
                case "blend":
                case "blendop":
                case "cull":
                case "ztest":
                case "zwrite":
                case "colormask":
                case "stencil":
                    ok = ParseState(directive, args, state, out string stateError) || Fail(lineNo, stateError, out error);
                    break;
                case "pass":
                    pass = NewPass(shader!, Unquote(args), defaults, sharedCommon);
                    break;
                case "common":
                case "vertex":
                case "fragment":
                    blockKind = directive;
                    blockStart = lineNo + 1;
                    break;
                case "end":
                    break;
                default:
                    ok = Fail(lineNo, $"unknown directive '@{directive}'", out error);
                    break;
            }
            if (!ok)
                return null;
        }
        if (!CloseBlock(out error))
            return null;
        if (shader == null)
        {
            error = "the file names no shader ('@shader <name>')";
            return null;
        }
        if (shader.PassList.Count == 0)
        {
            error = $"shader '{shader.name}' has no pass";
            return null;
        }
        foreach (ShaderPass p in shader.PassList)
        {
            if (p.Vertex == null || p.Fragment == null)
            {
                error = $"pass '{p.Name}' of shader '{shader.name}' needs both a vertex and a fragment stage";
                return null;
            }
        }
        // GetTag falls back to the first pass's tags, so a "Queue" written inside the first pass
        // counts as well. Without the tag the shader keeps the Geometry queue it was made with.
        string? queue = shader.GetTag("Queue");
        if (queue != null)
        {
            if (!RenderQueue.TryParse(queue, out int q))
            {
                error = $"shader '{shader.name}': '{queue}' is not a render queue";
                return null;
            }
            shader.renderQueue = q;
        }
        return shader;
    }

    private static ShaderPass NewPass(Shader shader, string name, ShaderRenderState defaults, List<ShaderCodeBlock> common)
    {
        // The index is the count before adding, so passes are numbered 0, 1, ... in file order.
        // The state is cloned so that settings inside this pass do not change the defaults that
        // later passes start from.
        var pass = new ShaderPass(shader.PassList.Count, name) { State = defaults.Clone() };
        pass.Common.AddRange(common);
        shader.PassList.Add(pass);
        return pass;
    }

    /// <summary>
    /// Reads key=value pairs from left to right, where i is the first character not yet read. With
    /// RenderType=Opaque Queue="Geometry+1" it stores Opaque, then the quoted text without its
    /// quotes. Only a quoted value can hold spaces, and a repeated key keeps its last value.
    /// </summary>
    private static bool ParseTags(string args, Dictionary<string, string> tags, out string error)
    {
        error = "";
        int i = 0;
        while (i < args.Length)
        {
            while (i < args.Length && char.IsWhiteSpace(args[i])) i++;
            if (i >= args.Length) break;
            int eq = args.IndexOf('=', i);
            if (eq < 0) { error = $"tag '{args[i..]}' has no '='"; return false; }
            string key = args[i..eq].Trim();
            i = eq + 1;
            while (i < args.Length && char.IsWhiteSpace(args[i])) i++;
            string value;
            if (i < args.Length && args[i] == '"')
            {
                int close = args.IndexOf('"', i + 1);
                if (close < 0) { error = "a tag value misses its closing quote"; return false; }
                value = args[(i + 1)..close];
                i = close + 1;
            }
            else
            {
                int end = i;
                while (end < args.Length && !char.IsWhiteSpace(args[end])) end++;
                value = args[i..end];
                i = end;
            }
            // The key is all the text up to the next "=", so a word without its own value ends up
            // in the following key: "Foo Bar=1" gives the key "Foo Bar", which is refused here.
            if (key.Length == 0 || key.Contains(' ')) { error = $"'{key}' is not a tag name"; return false; }
            tags[key] = value;
        }
        return true;
    }

    private static bool ParseProperty(string args, Shader shader, out string error)
    {
        error = "";
        Match m = s_property.Match(args);
        if (!m.Success)
        {
            error = $"'{args}' is not '<name> <type> [\"display\"] [= default]'";
            return false;
        }
        string name = m.Groups["name"].Value;
        // Lower case and without white space, so "Float [ 4 ]" and "float[4]" are the same. Bounds
        // of a range therefore need their comma: "range(0 1)" becomes "range(01)", one number, and
        // is refused.
        string typeText = Regex.Replace(m.Groups["type"].Value.ToLowerInvariant(), @"\s+", "");
        string display = m.Groups["display"].Success ? m.Groups["display"].Value.Trim('"') : name;
        string def = m.Groups["def"].Success ? m.Groups["def"].Value.Trim() : "";
        // Stays 0 for a single value. "float[16]" is split into the type "float" and the length
        // 16, and a length of 0 is refused because it would read as "not an array".
        int arrayLength = 0;
        int bracket = typeText.IndexOf('[');
        if (bracket >= 0)
        {
            arrayLength = int.Parse(typeText[(bracket + 1)..^1], CultureInfo.InvariantCulture);
            typeText = typeText[..bracket];
            if (arrayLength < 1) { error = $"property {name}: an array needs at least one element"; return false; }
        }
        ShaderPropertyType type;
        Vector2 range = default;
        if (typeText.StartsWith("range(", StringComparison.Ordinal))
        {
            // Skips the six characters of "range(" and the closing bracket, so "range(0,1)" leaves
            // "0,1".
            var bounds = ParseNumbers(typeText[6..^1]);
            if (bounds == null || bounds.Length != 2) { error = $"property {name}: range needs two numbers"; return false; }
            type = ShaderPropertyType.Range;
            range = new Vector2(bounds[0], bounds[1]);
        }
        else
        {
            // The pair of type name and "is an array" picks the type, so only float, vector and
            // matrix have an array form; "color[4]" and "texture[2]" end as unknown types.
            ShaderPropertyType? t = (typeText, arrayLength > 0) switch
            {
                ("float", false) => ShaderPropertyType.Float,
                ("int", false) => ShaderPropertyType.Int,
                ("color", false) => ShaderPropertyType.Color,
                ("vector", false) => ShaderPropertyType.Vector,
                ("texture", false) => ShaderPropertyType.Texture,
                ("matrix", false) => ShaderPropertyType.Matrix,
                ("float", true) => ShaderPropertyType.FloatArray,
                ("vector", true) => ShaderPropertyType.VectorArray,
                ("matrix", true) => ShaderPropertyType.MatrixArray,
                _ => null,
            };
            if (t == null) { error = $"property {name}: unknown type '{m.Groups["type"].Value}'"; return false; }
            type = t.Value;
        }
        var info = new ShaderPropertyInfo(name, type, display) { Range = range, ArrayLength = arrayLength };
        switch (type)
        {
            case ShaderPropertyType.Float:
            case ShaderPropertyType.Range:
            case ShaderPropertyType.Int:
                if (def.Length > 0)
                {
                    var n = ParseNumbers(def);
                    if (n == null || n.Length != 1) { error = $"property {name}: '{def}' is not a number"; return false; }
                    // Float, range and int share this path: the number is parsed as a float and
                    // kept in x.
                    info.DefaultVector = new Vector4(n[0], 0f, 0f, 0f);
                }
                break;
            case ShaderPropertyType.Color:
            case ShaderPropertyType.Vector:
                if (def.Length > 0)
                {
                    var n = ParseNumbers(def.Trim('(', ')'));
                    if (n == null || n.Length < 1 || n.Length > 4) { error = $"property {name}: '{def}' is not a vector"; return false; }
                    // Components left out are 0, except a colour's alpha, which is 1. "(1, 0.5)"
                    // gives (1, 0.5, 0, 1) for a color and (1, 0.5, 0, 0) for a vector; five or
                    // more numbers are refused.
                    float[] v = { 0f, 0f, 0f, type == ShaderPropertyType.Color ? 1f : 0f };
                    for (int k = 0; k < n.Length; k++) v[k] = n[k];
                    info.DefaultVector = new Vector4(v[0], v[1], v[2], v[3]);
                }
                else if (type == ShaderPropertyType.Color)
                {
                    info.DefaultVector = new Vector4(1f, 1f, 1f, 1f);
                }
                break;
            case ShaderPropertyType.Texture:
                if (def.Length > 0)
                {
                    string tex = Unquote(def).ToLowerInvariant();
                    // The name is in lower case before it is looked up, and passes if Texture2D
                    // knows it or it is in this list. Only the name is stored in the property.
                    if (Texture2D.BuiltinByName(tex) == null && tex is not ("white" or "black" or "gray" or "grey" or "bump" or "red"))
                    {
                        error = $"property {name}: unknown default texture '{def}'";
                        return false;
                    }
                    info.DefaultTexture = tex;
                }
                break;
            case ShaderPropertyType.Matrix:
                if (def.Length > 0)
                {
                    string d = def.ToLowerInvariant();
                    if (d == "identity") info.DefaultMatrix = Matrix4x4.identity;
                    else if (d == "zero") info.DefaultMatrix = Matrix4x4.zero;
                    else { error = $"property {name}: a matrix default is 'identity' or 'zero'"; return false; }
                }
                break;
            default:
                if (def.Length > 0) { error = $"property {name}: arrays take no default"; return false; }
                break;
        }
        // Reached only when the whole line is valid. AddProperty replaces an earlier property with
        // the same id and puts the new one at the end of the list.
        shader.AddProperty(info);
        return true;
    }

    private static bool ParseState(string directive, string args, ShaderRenderState state, out string error)
    {
        error = "";
        string a = args.Trim();
        switch (directive)
        {
            case "blend":
            {
                if (a.Equals("off", StringComparison.OrdinalIgnoreCase))
                {
                    state.BlendEnabled = false;
                    return true;
                }
                string[] halves = a.Split(',');
                string[] color = halves[0].Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
                if (color.Length != 2 || !TryBlend(color[0], out var src) || !TryBlend(color[1], out var dst))
                {
                    error = $"'@blend {args}' needs two blend factors or 'off'";
                    return false;
                }
                // Without a part after the comma the alpha factors equal the colour factors.
                // "SrcAlpha OneMinusSrcAlpha, One Zero" sets them apart. The state is written only
                // after all factors are read, so a bad line changes nothing.
                BlendMode srcA = src, dstA = dst;
                if (halves.Length == 2)
                {
                    string[] alpha = halves[1].Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
                    if (alpha.Length != 2 || !TryBlend(alpha[0], out srcA) || !TryBlend(alpha[1], out dstA))
                    {
                        error = $"'@blend {args}': the alpha factors are not two blend factors";
                        return false;
                    }
                }
                else if (halves.Length > 2)
                {
                    error = $"'@blend {args}' has too many parts";
                    return false;
                }
                state.BlendEnabled = true;
                state.SrcColor = src;
                state.DstColor = dst;
                state.SrcAlpha = srcA;
                state.DstAlpha = dstA;
                return true;
            }
            case "blendop":
            {
                BlendOp? op = a.ToLowerInvariant() switch
                {
                    "add" => BlendOp.Add,
                    "sub" => BlendOp.Subtract,
                    "revsub" => BlendOp.ReverseSubtract,
                    "min" => BlendOp.Min,
                    "max" => BlendOp.Max,
                    _ => null,
                };
                if (op == null) { error = $"'{a}' is not a blend operation"; return false; }
                state.BlendOp = op.Value;
                return true;
            }
            case "cull":
                // TryValue accepts a constant or a bracketed property. The assignment sits behind
                // "&&", so the state is written only when the value was valid.
                return TryValue(a, TryCull, out var cull, out error) && Assign(() => state.Cull = cull);
            case "ztest":
                return TryValue(a, TryCompare, out var ztest, out error) && Assign(() => state.ZTest = ztest);
            case "zwrite":
                return TryValue(a, TryOnOff, out var zwrite, out error) && Assign(() => state.ZWrite = zwrite);
            case "colormask":
                return TryValue(a, TryColorMask, out var mask, out error) && Assign(() => state.ColorMask = mask);
            // Only "stencil" arrives here, since Parse calls this method for the seven state
            // directives alone. A new state directive needs its own case both there and here.
            default:
                return ParseStencil(a, state.Stencil, out error);
        }
    }

    private static bool ParseStencil(string args, StencilState stencil, out string error)
    {
        error = "";
        // Settings are split at white space, so none may stand around the "=": "ref = 1" falls
        // apart into three parts and fails at "ref". Settings not named on the line keep the
        // values they had.
        foreach (string part in args.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) { error = $"stencil setting '{part}' is not key=value"; return false; }
            string key = part[..eq].ToLowerInvariant();
            string value = part[(eq + 1)..];
            RenderStateValue v;
            bool ok = key switch
            {
                "ref" or "readmask" or "writemask" => TryValue(value, TryByte, out v, out error),
                "comp" => TryValue(value, TryCompare, out v, out error),
                "pass" or "fail" or "zfail" => TryValue(value, TryStencilOp, out v, out error),
                _ => Unknown(key, out v, out error),
            };
            if (!ok) return false;
            switch (key)
            {
                case "ref": stencil.Reference = v; break;
                case "readmask": stencil.ReadMask = v; break;
                case "writemask": stencil.WriteMask = v; break;
                case "comp": stencil.Compare = v; break;
                case "pass": stencil.Pass = v; break;
                case "fail": stencil.Fail = v; break;
                default: stencil.ZFail = v; break;
            }
        }
        stencil.Enabled = true;
        return true;
    }

    /// <summary>
    /// Lets the switch over the keys give v and error a value in its last arm too, as the compiler
    /// demands of each path.
    /// </summary>
    private static bool Unknown(string key, out RenderStateValue v, out string error)
    {
        v = default;
        error = $"unknown stencil setting '{key}'";
        return false;
    }

    /// <summary>
    /// Makes an assignment usable as the last term of an "&amp;&amp;" chain, hence the constant
    /// true.
    /// </summary>
    private static bool Assign(Action set)
    {
        set();
        return true;
    }

    private delegate bool ConstantParser(string text, out int value);

    private static bool TryValue(string text, ConstantParser parse, out RenderStateValue value, out string error)
    {
        error = "";
        text = text.Trim();
        if (text.Length > 2 && text[0] == '[' && text[^1] == ']')
        {
            string prop = text[1..^1].Trim();
            if (!IsIdentifier(prop)) { value = default; error = $"'{text}' does not name a property"; return false; }
            value = RenderStateValue.FromProperty(prop, DefaultFor(parse));
            return true;
        }
        if (parse(text, out int constant))
        {
            value = RenderStateValue.Of(constant);
            return true;
        }
        value = default;
        error = $"'{text}' is not a valid value here";
        return false;
    }

    /// <summary>
    /// The number that goes along with a property reference, chosen by which parser was passed in;
    /// delegates made from the same static method compare equal. A parser not named here, such as
    /// TryStencilOp, gets 0, so a new one with another default needs its own line.
    /// </summary>
    private static int DefaultFor(ConstantParser parse)
    {
        if (parse == TryCull) return (int)CullMode.Back;
        if (parse == TryCompare) return (int)CompareFunction.Always;
        if (parse == TryOnOff) return 1;
        if (parse == TryColorMask) return (int)ColorWriteMask.All;
        if (parse == TryByte) return 0;
        return 0;
    }

    private static bool TryCull(string text, out int value)
    {
        CullMode? c = text.ToLowerInvariant() switch { "back" => CullMode.Back, "front" => CullMode.Front, "off" => CullMode.Off, _ => null };
        // The 0 only fills the out parameter for an unknown word; the result false tells the
        // caller to ignore it. The other word parsers below work the same way.
        value = (int)(c ?? 0);
        return c != null;
    }

    private static bool TryCompare(string text, out int value)
    {
        CompareFunction? c = text.ToLowerInvariant() switch
        {
            "never" => CompareFunction.Never,
            "less" => CompareFunction.Less,
            "equal" => CompareFunction.Equal,
            "lequal" or "lessequal" => CompareFunction.LessEqual,
            "greater" => CompareFunction.Greater,
            "notequal" => CompareFunction.NotEqual,
            "gequal" or "greaterequal" => CompareFunction.GreaterEqual,
            "always" => CompareFunction.Always,
            "off" or "disabled" => CompareFunction.Disabled,
            _ => null,
        };
        value = (int)(c ?? 0);
        return c != null;
    }

    private static bool TryStencilOp(string text, out int value)
    {
        StencilOp? op = text.ToLowerInvariant() switch
        {
            "keep" => StencilOp.Keep,
            "zero" => StencilOp.Zero,
            "replace" => StencilOp.Replace,
            "incrsat" => StencilOp.IncrementSaturate,
            "decrsat" => StencilOp.DecrementSaturate,
            "invert" => StencilOp.Invert,
            "incrwrap" => StencilOp.IncrementWrap,
            "decrwrap" => StencilOp.DecrementWrap,
            _ => null,
        };
        value = (int)(op ?? 0);
        return op != null;
    }

    private static bool TryOnOff(string text, out int value)
    {
        // -1 marks an unknown word, which the test below turns into false.
        value = text.ToLowerInvariant() switch { "on" => 1, "off" => 0, _ => -1 };
        return value >= 0;
    }

    private static bool TryColorMask(string text, out int value)
    {
        value = 0;
        string t = text.ToLowerInvariant();
        if (t == "0")
            return true;
        // Each letter adds its bit, so order and repeats do not matter: "rb", "br" and "rbr" give
        // the same mask. One unknown letter refuses the whole text, and empty text is refused at
        // the end; writing no channel takes an explicit "0".
        foreach (char c in t)
        {
            int bit = c switch { 'r' => (int)ColorWriteMask.Red, 'g' => (int)ColorWriteMask.Green, 'b' => (int)ColorWriteMask.Blue, 'a' => (int)ColorWriteMask.Alpha, _ => -1 };
            if (bit < 0) return false;
            value |= bit;
        }
        return t.Length > 0;
    }

    /// <summary>
    /// Accepts 0 to 255; "256", "-1" and "0xFF" are refused.
    /// </summary>
    private static bool TryByte(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= 255;

    /// <summary>
    /// Blend factors are read here directly and not through TryValue, so they are constants: a
    /// bracketed property name is refused.
    /// </summary>
    private static bool TryBlend(string text, out BlendMode mode)
    {
        BlendMode? m = text.ToLowerInvariant() switch
        {
            "zero" => BlendMode.Zero,
            "one" => BlendMode.One,
            "srccolor" => BlendMode.SrcColor,
            "srcalpha" => BlendMode.SrcAlpha,
            "dstcolor" => BlendMode.DstColor,
            "dstalpha" => BlendMode.DstAlpha,
            "oneminussrccolor" => BlendMode.OneMinusSrcColor,
            "oneminussrcalpha" => BlendMode.OneMinusSrcAlpha,
            "oneminusdstcolor" => BlendMode.OneMinusDstColor,
            "oneminusdstalpha" => BlendMode.OneMinusDstAlpha,
            "srcalphasaturate" => BlendMode.SrcAlphaSaturate,
            _ => null,
        };
        mode = m ?? BlendMode.One;
        return m != null;
    }

    /// <summary>
    /// Null means some part is not a number; empty text gives an empty array, so callers check the
    /// length as well. Commas and white space both separate, and the invariant culture keeps "0.5"
    /// the same on systems that write a decimal comma.
    /// </summary>
    private static float[]? ParseNumbers(string text)
    {
        var parts = text.Split(new[] { ',', ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
                return null;
        }
        return result;
    }

    /// <summary>
    /// Used for keywords and for property names in brackets. The length test comes first because
    /// s[0] would throw on empty text.
    /// </summary>
    private static bool IsIdentifier(string s) =>
        s.Length > 0 && (char.IsLetter(s[0]) || s[0] == '_') && s.All(c => char.IsLetterOrDigit(c) || c == '_');

    private static string Unquote(string s)
    {
        s = s.Trim();
        // Takes off one pair of quotes, and only when both are there. The length test keeps a lone
        // quote from counting as both the opening and the closing one, for which the slice would
        // throw.
        return s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;
    }
}
