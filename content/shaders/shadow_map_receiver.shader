// A model that receives a shadow map: its colour darkened by the strength where the map holds something nearer to
// the light; hard, PCF or VSM edges.
@shader Sample/ShadowMapReceiver
@tags RenderType=Opaque Queue=Geometry DepthCollectType=Opaque
@keywords _ENABLE_PCF_SOFTSHADOW _ENABLE_VSM_SOFTSHADOW
@property _Color color "Colour" = (1, 1, 1, 1)
@property _ShadowTex texture "Shadow map" = black
@property _ShadowMatrix matrix "World to shadow map" = zero
@property _ShadowBias float "Bias" = 0.005
@property _ShadowStrength range(0, 1) "Strength" = 0
@property pcfSteps int "PCF steps" = 3
@property pcfOffset float "PCF spacing" = 0.005

@common
VARYING vec4 v_shadow;
uniform vec4 _Color;
uniform sampler2D _ShadowTex;
uniform mat4 _ShadowMatrix;
uniform float _ShadowBias;
uniform float _ShadowStrength;
uniform int pcfSteps;
uniform float pcfOffset;

@vertex
void main()
{
    vec4 world = a_ObjectToWorld * vec4(a_position, 1.0);
    v_shadow = _ShadowMatrix * world;
    gl_Position = u_MatrixVP * world;
}
@fragment
float storedDepth(vec2 uv)
{
    ivec2 size = textureSize(_ShadowTex, 0);
    ivec2 texel = clamp(ivec2(uv * vec2(size)), ivec2(0), size - 1);
    vec4 c = texelFetch(_ShadowTex, texel, 0);
    return 1.0 - (c.r + c.g / 255.0);
}

float hardShadow(vec2 uv, float depth)
{
    return depth - _ShadowBias > storedDepth(uv) ? 1.0 : 0.0;
}

void main()
{
    float shadow = 0.0;
    if (v_shadow.w > 0.0)
    {
        vec3 c = v_shadow.xyz / v_shadow.w;
        if (all(greaterThanEqual(c, vec3(0.0))) && all(lessThanEqual(c, vec3(1.0))))
        {
#if defined(_ENABLE_VSM_SOFTSHADOW)
            vec2 m = texture(_ShadowTex, c.xy).rg;
            float mean = 1.0 - m.x;
            float variance = max(m.y - m.x * m.x, 0.0002);
            float d = c.z - _ShadowBias - mean;
            shadow = d <= 0.0 ? 0.0 : 1.0 - variance / (variance + d * d);
#elif defined(_ENABLE_PCF_SOFTSHADOW)
            int steps = clamp(pcfSteps, 0, 8);
            float sum = 0.0;
            for (int y = -steps; y <= steps; y++)
                for (int x = -steps; x <= steps; x++)
                    sum += hardShadow(c.xy + vec2(x, y) * pcfOffset, c.z);
            float side = float(2 * steps + 1);
            shadow = sum / (side * side);
#else
            shadow = hardShadow(c.xy, c.z);
#endif
        }
    }
    FragColor = vec4(_Color.rgb * (1.0 - shadow * _ShadowStrength), _Color.a);
}
