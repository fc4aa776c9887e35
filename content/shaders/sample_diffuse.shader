// A textured surface lit from one direction, with an optional fog towards the far plane.
@shader Sample/Diffuse
@tags RenderType=Opaque Queue=Geometry
@keywords FOG_ON
@property _MainTex texture "Texture" = white
@property _Color color "Tint" = (1, 1, 1, 1)
@property _LightDir vector "Towards the light" = (0.35, 0.8, -0.5, 0)
@property _FogColor color "Fog colour" = (0.5, 0.55, 0.6, 1)

@common
VARYING vec2 v_uv;
VARYING vec3 v_normal;
VARYING float v_depth;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _LightDir;
uniform vec4 _FogColor;

@pass Forward
@vertex
void main()
{
    v_uv = a_texcoord * _MainTex_ST.xy + _MainTex_ST.zw;
    v_normal = ObjectToWorldNormal(a_normal);
    vec4 view = u_MatrixV * vec4(ObjectToWorldPos(a_position), 1.0);
    v_depth = -view.z * u_ProjectionParams.w;
    gl_Position = u_MatrixP * view;
}
@fragment
void main()
{
    float light = 0.35 + 0.65 * max(dot(normalize(v_normal), normalize(_LightDir.xyz)), 0.0);
    vec4 c = texture(_MainTex, v_uv) * _Color;
    c.rgb *= light;
#ifdef FOG_ON
    c.rgb = mix(c.rgb, _FogColor.rgb, clamp(v_depth, 0.0, 1.0));
#endif
    FragColor = c;
}
