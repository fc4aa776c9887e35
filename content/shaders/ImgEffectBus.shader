// The display cameras' image effects, one pass each, drawn on the full-target blit quad: box down and up
// samples for the blur chains (the first with the bloom's soft-knee bright filter), the bloom and light-shaft
// composites and their debug views, a stencil-masked copy (only pixels the characters marked), the depth-of-field
// mix by the distance the depth camera wrote, and the light-shaft source filter and radial blur.
@shader Sample/ImgEffectBus
@tags RenderType=ImageEffect
@property _MainTex texture = white
@property _SourceTex texture = black
@property _DepthTex texture = black
@property _Filter vector = (1, 0.5, 1, 0.5)
@property _Intensity float = 1
@property _StencilVal int = 105
@property _FarBlurScale float = 0
@property _NearBlurScale float = 0
@property _FocusDis float = 10
@property _DepthFar float = 1000
@property _LightViewPos vector = (0.5, 0.5, 0, 0)
@property _AreaLightRadius float = 1
@property _LightThres color = (0.5, 0.5, 0.5, 1)
@property _PowFactor float = 3
@property _LightRayOffset vector = (0, 0, 0, 0)
@property _LightFactor float = 0.5
@property _AreaLightCol color = (1, 1, 1, 1)
@cull off
@zwrite off
@ztest always

@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform sampler2D _SourceTex;
uniform sampler2D _DepthTex;
uniform vec4 _Filter;
uniform float _Intensity;
uniform float _FarBlurScale;
uniform float _NearBlurScale;
uniform float _FocusDis;
uniform float _DepthFar;
uniform vec4 _LightViewPos;
uniform float _AreaLightRadius;
uniform vec4 _LightThres;
uniform float _PowFactor;
uniform vec4 _LightRayOffset;
uniform float _LightFactor;
uniform vec4 _AreaLightCol;

vec4 Box(vec2 uv, float d)
{
    vec4 o = _MainTex_TexelSize.xyxy * vec4(-d, -d, d, d);
    return 0.25 * (texture(_MainTex, uv + o.xy) + texture(_MainTex, uv + o.zy) + texture(_MainTex, uv + o.xw) + texture(_MainTex, uv + o.zw));
}

vec3 Prefilter(vec3 c)
{
    float br = max(c.r, max(c.g, c.b));
    float soft = clamp(br - _Filter.y, 0.0, _Filter.z);
    soft = soft * soft * _Filter.w;
    float contribution = max(soft, br - _Filter.x) / max(br, 0.00001);
    return c * contribution;
}

vec4 Radial(vec2 uv)
{
    vec2 dir = (_LightViewPos.xy - uv) * _LightRayOffset.xy * 8.0;
    vec4 sum = vec4(0.0);
    for (int i = 0; i < 6; i++)
        sum += texture(_MainTex, uv + dir * (float(i) / 6.0));
    return sum / 6.0;
}

@pass BoxDownPrefilter
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(Prefilter(Box(v_uv, 1.0).rgb), 1.0); }

@pass BoxDown
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = Box(v_uv, 1.0); }

// Each up-sample replaces the level above, so the chain ends on the deepest level's blur at the size of the first:
// a sum of the levels would saturate the 8-bit levels and wash the depth of field's blurred frame out to white.
@pass BoxUp
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = Box(v_uv, 0.5); }

@pass ApplyBloom
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main()
{
    vec4 c = texture(_SourceTex, v_uv);
    c.rgb += _Intensity * Box(v_uv, 0.5).rgb;
    FragColor = c;
}

@pass DebugBloom
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(_Intensity * Box(v_uv, 0.5).rgb, 1.0); }

@pass Stencil
@stencil ref=[_StencilVal] comp=equal pass=keep
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = texture(_MainTex, v_uv); }

@pass DepthOfField
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main()
{
    vec4 enc = texture(_DepthTex, v_uv);
    float d = (enc.r + enc.g / 255.0) * _DepthFar;
    float coc = d > _FocusDis ? (d - _FocusDis) * _FarBlurScale : (_FocusDis - d) * _NearBlurScale;
    float blur = clamp(coc / max(_DepthFar, 0.0001), 0.0, 1.0);
    FragColor = mix(texture(_SourceTex, v_uv), texture(_MainTex, v_uv), blur);
}

@pass AreaLightSrcFilter
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main()
{
    vec4 c = max(texture(_MainTex, v_uv) - _LightThres, vec4(0.0));
    float r = distance(v_uv, _LightViewPos.xy);
    float w = pow(clamp(1.0 - r / max(_AreaLightRadius, 0.0001), 0.0, 1.0), _PowFactor);
    FragColor = vec4(c.rgb * w, 1.0);
}

@pass BlurWithDirDown
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = Radial(v_uv); }

@pass ApplyAreaLight
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main()
{
    vec4 c = texture(_SourceTex, v_uv);
    c.rgb += texture(_MainTex, v_uv).rgb * _AreaLightCol.rgb * _LightFactor;
    FragColor = c;
}

@pass DebugAreaLight
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(texture(_MainTex, v_uv).rgb * _AreaLightCol.rgb * _LightFactor, 1.0); }
