// A separable five-tap Gaussian blur: pass 0 across, pass 1 down, "_BlurSize" texels apart.
@shader Sample/GaussianBlur
@property _MainTex texture = white
@property _BlurSize float = 1
@cull off
@ztest always
@zwrite off

@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _BlurSize;

vec4 Blur(vec2 step)
{
    vec4 c = texture(_MainTex, v_uv) * 0.4026;
    c += texture(_MainTex, v_uv + step) * 0.2442;
    c += texture(_MainTex, v_uv - step) * 0.2442;
    c += texture(_MainTex, v_uv + step * 2.0) * 0.0545;
    c += texture(_MainTex, v_uv - step * 2.0) * 0.0545;
    return c;
}

@pass Horizontal
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = Blur(vec2(_MainTex_TexelSize.x * _BlurSize, 0.0)); }

@pass Vertical
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = Blur(vec2(0.0, _MainTex_TexelSize.y * _BlurSize)); }
