// A ring-shaped ripple spreading from "_CenterPos" over the finished frame. Pixels within "_waveWidth" of the
// ring's distance "_curWaveDis" are pushed along the ring's radius by a sine of their distance to it; the push
// fades toward the ring's edges and with the wave's age "_localTime".
@shader Sample/PostEffectWave
@property _MainTex texture = white
@property _mappingFactor float = 10
@property _frequency float = 20
@property _amplitude float = 15
@property _waveWidth float = 0.5
@property _curWaveDis float = 0
@property _localTime float = 0
@property _decayFactor float = 1.2
@property _CenterPos vector = (0.5, 0.5, 0, 0)
@cull off
@ztest always
@zwrite off

@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
uniform float _mappingFactor;
uniform float _frequency;
uniform float _amplitude;
uniform float _waveWidth;
uniform float _curWaveDis;
uniform float _localTime;
uniform float _decayFactor;
uniform vec4 _CenterPos;

@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }

@fragment
void main()
{
    vec2 d = v_uv - _CenterPos.xy;
    float dist = length(d);
    float ring = dist - _curWaveDis;
    float width = max(_waveWidth, 0.0001);
    float edge = clamp(1.0 - abs(ring) / width, 0.0, 1.0);
    float fade = exp(-_decayFactor * _localTime);
    float push = sin(ring * _frequency * _mappingFactor / 10.0) * _amplitude * 0.004 * edge * fade;
    vec2 dir = dist > 0.0001 ? d / dist : vec2(0.0);
    FragColor = texture(_MainTex, v_uv + dir * push);
}
