// The map's water: a tinted surface with a main and a sub highlight whose sharpness the effect level sets, and,
// with MIRROR_REFLECTION_ENABLE, the planar reflection "_ReflectionTex" sampled through "_ProjMatrix" (world to
// reflection-texture coordinates) and rippled by "_SceneReflectDistortion".
@shader Sample/Water
@tags RenderType=Water Queue=Transparent-10
@keywords MIRROR_REFLECTION_ENABLE
@property _Color color = (0.1, 0.25, 0.35, 0.85)
@property _ReflectionTex texture = black
@property _ProjMatrix matrix = identity
@property _CameraPos vector = (-52, 89, -473, 0)
@property _CameraViewDir vector = (0, 0, 1, 0)
@property _PlayerInitPos vector = (-52, 89, -473, 0)
@property _MainLightCol color = (0.63, 0.68, 0.9, 1)
@property _SubLightCol color = (0, 0, 0, 1)
@property _MainSpecularRatio float = 1
@property _SubSpecularRatio float = 1
@property _SceneReflectDistortion float = 0
@property _SceneReflectivity float = 0
@property _SkyBoxReflectivity float = 0.01
@property _BrightnessMax float = 0.5
@property _WindDir float = 0
@blend SrcAlpha OneMinusSrcAlpha
@zwrite off
@cull off

@common
VARYING vec3 v_world;
VARYING vec2 v_uv;
uniform vec4 _Color;
uniform sampler2D _ReflectionTex;
uniform mat4 _ProjMatrix;
uniform vec4 _CameraPos;
uniform vec4 _MainLightCol;
uniform vec4 _SubLightCol;
uniform float _MainSpecularRatio;
uniform float _SubSpecularRatio;
uniform float _SceneReflectDistortion;
uniform float _SceneReflectivity;
uniform float _SkyBoxReflectivity;
uniform float _BrightnessMax;
uniform float _WindDir;

@pass Surface
@vertex
void main()
{
    v_world = ObjectToWorldPos(a_position);
    v_uv = a_texcoord;
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    vec3 view = normalize(_CameraPos.xyz - v_world);
    vec3 n = vec3(0.0, 1.0, 0.0);
    vec3 h1 = normalize(view + normalize(vec3(0.3, 1.0, 0.2)));
    vec3 h2 = normalize(view + normalize(vec3(-0.5, 0.6, -0.3)));
    float mainSpec = _MainSpecularRatio > 0.0 ? pow(max(dot(n, h1), 0.0), _MainSpecularRatio) : 0.0;
    float subSpec = pow(max(dot(n, h2), 0.0), _SubSpecularRatio);
    vec3 c = _Color.rgb * (1.0 - _SkyBoxReflectivity) + vec3(_SkyBoxReflectivity);
    c += _MainLightCol.rgb * mainSpec * 0.25 + _SubLightCol.rgb * subSpec * 0.25;
#ifdef MIRROR_REFLECTION_ENABLE
    vec4 p = _ProjMatrix * vec4(v_world, 1.0);
    vec2 uv = p.xy / max(p.w, 0.00001);
    uv += 0.0005 * _SceneReflectDistortion * vec2(sin(v_uv.y * 40.0 + _WindDir), cos(v_uv.x * 40.0 + _WindDir)) / 100.0;
    // The mirror camera clears to alpha 0: where it drew nothing the water keeps its own colour.
    vec4 refl = texture(_ReflectionTex, uv);
    c = mix(c, refl.rgb, _SceneReflectivity * refl.a);
#endif
    FragColor = vec4(min(c, vec3(_BrightnessMax)), _Color.a);
}
