namespace Engine;

/// <summary>
/// The shaders that come with the engine, found by <see cref="Shader.Find"/>: "Engine/Color" (a flat "_Color"),
/// "Engine/Texture" ("_MainTex" times "_Color", opaque), "Engine/TextureBlended" (the same, alpha-blended),
/// "Engine/Sprite" (texture times vertex colour times "_Color", alpha-blended, both faces),
/// "Engine/Diffuse" ("_MainTex" times "_Color", lit from the direction "_LightDir" over an "_Ambient" share of the
/// scene's ambient light), the opaque three in the scene's fog (<see cref="RenderSettings"/>),
/// "Engine/Copy" (copies "_MainTex") and "Engine/Error" (magenta: drawn in place of a
/// missing or failed shader). Those that draw a mesh where it is (all but the last two) carry the tag
/// InstanceBounds=Mesh: every vertex stays inside the mesh's bounds moved by the object's matrix, so a camera may
/// leave out the instances of an instanced draw that lie outside its view.
/// </summary>
internal static class BuiltinShaders
{
    public const string ErrorName = "Engine/Error";

    private const string TextureCommon = @"
VARYING vec2 v_uv;
VARYING vec4 v_color;
VARYING float v_fogDistance;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
";

    private const string TextureVertex = @"
void main()
{
    v_uv = a_texcoord * _MainTex_ST.xy + _MainTex_ST.zw;
    v_color = a_color;
    v_fogDistance = FogDistance(a_position);
    gl_Position = ObjectToClipPos(a_position);
}
";

    // The opaque shaders carry DepthCollectType=Opaque besides RenderType, so that a depth camera rendering with a
    // replacement selected by that tag (a display camera's depth of field) draws the surfaces made with them.
    private static readonly Dictionary<string, string> s_sources = new(StringComparer.Ordinal)
    {
        ["Engine/Color"] = @"@shader Engine/Color
@tags RenderType=Opaque Queue=Geometry DepthCollectType=Opaque InstanceBounds=Mesh
@property _Color color ""Colour"" = (1, 1, 1, 1)
@common
uniform vec4 _Color;
VARYING float v_fogDistance;
@vertex
void main() { v_fogDistance = FogDistance(a_position); gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(ApplyFog(_Color.rgb, v_fogDistance), _Color.a); }
",
        ["Engine/Texture"] = @"@shader Engine/Texture
@tags RenderType=Opaque Queue=Geometry DepthCollectType=Opaque InstanceBounds=Mesh
@property _MainTex texture ""Texture"" = white
@property _Color color ""Tint"" = (1, 1, 1, 1)
@common" + TextureCommon + @"@vertex" + TextureVertex + @"@fragment
void main() { vec4 c = texture(_MainTex, v_uv) * _Color; FragColor = vec4(ApplyFog(c.rgb, v_fogDistance), c.a); }
",
        ["Engine/TextureBlended"] = @"@shader Engine/TextureBlended
@tags RenderType=Transparent Queue=Transparent InstanceBounds=Mesh
@property _MainTex texture ""Texture"" = white
@property _Color color ""Tint"" = (1, 1, 1, 1)
@blend SrcAlpha OneMinusSrcAlpha
@zwrite off
@common" + TextureCommon + @"@vertex" + TextureVertex + @"@fragment
void main() { FragColor = texture(_MainTex, v_uv) * _Color; }
",
        ["Engine/Sprite"] = @"@shader Engine/Sprite
@tags RenderType=Transparent Queue=Transparent InstanceBounds=Mesh
@property _MainTex texture ""Sprite"" = white
@property _Color color ""Tint"" = (1, 1, 1, 1)
@blend SrcAlpha OneMinusSrcAlpha
@cull off
@zwrite off
@common" + TextureCommon + @"@vertex" + TextureVertex + @"@fragment
void main() { FragColor = texture(_MainTex, v_uv) * v_color * _Color; }
",
        ["Engine/Diffuse"] = @"@shader Engine/Diffuse
@tags RenderType=Opaque Queue=Geometry DepthCollectType=Opaque InstanceBounds=Mesh
@property _MainTex texture ""Texture"" = white
@property _Color color ""Tint"" = (1, 1, 1, 1)
@property _LightDir vector ""Towards the light"" = (0.35, 0.8, -0.5, 0)
@property _Ambient float ""Ambient"" = 0.35
@common
VARYING vec2 v_uv;
VARYING vec3 v_normal;
VARYING float v_fogDistance;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _LightDir;
uniform float _Ambient;
@vertex
void main()
{
    v_uv = a_texcoord * _MainTex_ST.xy + _MainTex_ST.zw;
    v_normal = ObjectToWorldNormal(a_normal);
    v_fogDistance = FogDistance(a_position);
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    float diffuse = max(dot(normalize(v_normal), normalize(_LightDir.xyz)), 0.0);
    vec4 c = texture(_MainTex, v_uv) * _Color;
    vec3 lit = c.rgb * (_Ambient * u_AmbientLight.rgb + (1.0 - _Ambient) * diffuse);
    FragColor = vec4(ApplyFog(lit, v_fogDistance), c.a);
}
",
        ["Engine/Copy"] = @"@shader Engine/Copy
@property _MainTex texture = white
@cull off
@ztest always
@zwrite off
@common" + TextureCommon + @"@vertex" + TextureVertex + @"@fragment
void main() { FragColor = texture(_MainTex, v_uv); }
",
        [ErrorName] = @"@shader Engine/Error
@tags RenderType=Opaque
@vertex
void main() { gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(1.0, 0.0, 1.0, 1.0); }
",
    };

    public static IEnumerable<string> Names => s_sources.Keys;

    public static string? Source(string name) => s_sources.TryGetValue(name, out var s) ? s : null;

    public static Shader Error => ShaderLibrary.Builtin(ErrorName)!;
    public static Shader BlitCopy => ShaderLibrary.Builtin("Engine/Copy")!;
    public static Shader SpritesDefault => ShaderLibrary.Builtin("Engine/Sprite")!;
    public static Shader UnlitColor => ShaderLibrary.Builtin("Engine/Color")!;
    public static Shader SimpleDiffuse => ShaderLibrary.Builtin("Engine/Diffuse")!;
}
