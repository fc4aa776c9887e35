namespace Engine;

/// <summary>
/// The shader and material UI graphics are drawn with by default ("UI/Default"): the texture times the vertex
/// colour times "_Color" (which carries the fade-group alpha and the cross-fade colour), alpha-blended, both
/// faces, no depth. A fragment outside "_ClipRect" (xMin, yMin, xMax, yMax in the space of the matrix
/// "_UIWorldToCanvas") is dropped while "_UIClip" is 1; the stencil test and the colour mask come from
/// "_Stencil", "_StencilComp", "_StencilOp", "_StencilReadMask", "_StencilWriteMask" and "_ColorMask".
/// </summary>
internal static class UIMaterials
{
    public const string ShaderName = "UI/Default";

    public const string Source = @"@shader UI/Default
@tags RenderType=Transparent Queue=Transparent
@property _MainTex texture ""Texture"" = white
@property _Color color ""Tint"" = (1, 1, 1, 1)
@property _ClipRect vector = (-100000, -100000, 100000, 100000)
@property _UIClip float = 0
@property _UIWorldToCanvas matrix = identity
@property _Stencil float = 0
@property _StencilComp float = 8
@property _StencilOp float = 0
@property _StencilReadMask float = 255
@property _StencilWriteMask float = 255
@property _ColorMask float = 15
@blend SrcAlpha OneMinusSrcAlpha
@cull off
@ztest always
@zwrite off
@colormask [_ColorMask]
@stencil ref=[_Stencil] comp=[_StencilComp] pass=[_StencilOp] readmask=[_StencilReadMask] writemask=[_StencilWriteMask]
@common
VARYING vec2 v_uv;
VARYING vec4 v_color;
VARYING vec2 v_canvas;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _ClipRect;
uniform float _UIClip;
uniform mat4 _UIWorldToCanvas;
@vertex
void main()
{
    vec3 world = ObjectToWorldPos(a_position);
    v_uv = a_texcoord;
    v_color = a_color * _Color;
    v_canvas = (_UIWorldToCanvas * vec4(world, 1.0)).xy;
    gl_Position = u_MatrixVP * vec4(world, 1.0);
}
@fragment
void main()
{
    if (_UIClip > 0.5 && (v_canvas.x < _ClipRect.x || v_canvas.y < _ClipRect.y || v_canvas.x >= _ClipRect.z || v_canvas.y >= _ClipRect.w))
        discard;
    FragColor = texture(_MainTex, v_uv) * v_color;
}
";

    private static Shader? s_shader;
    private static Material? s_default;

    public static Shader Shader
    {
        get
        {
            if (Object.IsAlive(s_shader)) return s_shader!;
            s_shader = Engine.Shader.Find(ShaderName);
            if (!Object.IsAlive(s_shader))
            {
                s_shader = ShaderParser.Parse(Source, out string error);
                if (s_shader == null)
                {
                    Debug.LogError("The UI shader does not parse: " + error);
                    s_shader = BuiltinShaders.SpritesDefault;
                }
                else
                {
                    s_shader.hideFlags = HideFlags.DontUnloadUnusedAsset;
                    ShaderLibrary.Add(s_shader);
                }
            }
            return s_shader!;
        }
    }

    /// <summary>The material every graphic without its own is drawn with.</summary>
    public static Material Default
    {
        get
        {
            if (Object.IsAlive(s_default)) return s_default!;
            s_default = new Material(Shader) { name = "Default UI Material", hideFlags = HideFlags.DontUnloadUnusedAsset };
            return s_default;
        }
    }
}
