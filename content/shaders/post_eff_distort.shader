// Distorts the finished frame where the quarter-size mask "_MaskTex" is lit, by a scrolling noise texture.
@shader Sample/PostEffDistort
@property _MainTex texture = white
@property _SceneTex texture = white
@property _MaskTex texture = black
@property _NoiseTex texture = gray
@property _DistortStrength float = 0.1
@property _DistortTime float = 3
@cull off
@ztest always
@zwrite off

@common
VARYING vec2 v_uv;
uniform sampler2D _SceneTex;
uniform sampler2D _MaskTex;
uniform sampler2D _NoiseTex;
uniform float _DistortStrength;
uniform float _DistortTime;

@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }

@fragment
void main()
{
    float mask = texture(_MaskTex, v_uv).r;
    vec2 noise = texture(_NoiseTex, v_uv + vec2(u_Time.y / max(_DistortTime, 0.0001))).rg - 0.5;
    FragColor = texture(_SceneTex, v_uv + noise * _DistortStrength * mask);
}
