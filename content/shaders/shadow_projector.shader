// The projector of the silhouette shadows: darkens every receiver by the silhouette seen from the light.
@shader Sample/ShadowProjector
@tags RenderType=Transparent Queue=Transparent
@property _ShadowTex texture "Silhouettes" = black
@property _ShadowStrength range(0, 1) "Strength" = 0.5
@blend DstColor Zero
@zwrite off
@ztest lequal

@common
VARYING vec4 v_projected;
VARYING float v_distance;
uniform sampler2D _ShadowTex;
uniform float _ShadowStrength;

@vertex
void main()
{
    vec4 world = a_ObjectToWorld * vec4(a_position, 1.0);
    v_projected = u_Projector * world;
    v_distance = (u_ProjectorClip * world).x;
    gl_Position = u_MatrixVP * world;
}
@fragment
void main()
{
    vec2 uv = v_projected.xy / v_projected.w * 0.5 + 0.5;
    bool inside = all(greaterThanEqual(uv, vec2(0.0))) && all(lessThanEqual(uv, vec2(1.0)))
        && v_distance >= 0.0 && v_distance <= 1.0;
    float shade = inside ? texture(_ShadowTex, uv).r * _ShadowStrength : 0.0;
    FragColor = vec4(vec3(1.0 - shade), 1.0);
}
