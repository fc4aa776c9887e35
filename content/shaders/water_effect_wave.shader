// A steady waving of the finished frame with a second texture scrolling diagonally over it.
@shader Sample/WaterEffectWave
@property _MainTex texture = white
@property _texture2 texture = black
@property _mappingFactor float = 15
@property _frequency float = 4
@property _amplitude float = 0.2
@property _localTime float = 0
@property _directionX float = -1
@property _directionY float = -1
@property _tex2Speed float = 0.05
@property _tex2Alpha float = 0.03
@cull off
@ztest always
@zwrite off

@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
uniform sampler2D _texture2;
uniform float _mappingFactor;
uniform float _frequency;
uniform float _amplitude;
uniform float _localTime;
uniform float _directionX;
uniform float _directionY;
uniform float _tex2Speed;
uniform float _tex2Alpha;

@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }

@fragment
void main()
{
    vec2 uv = v_uv;
    uv.x += sin(uv.y * _mappingFactor + _localTime * _frequency) * _amplitude * 0.01;
    uv.y += cos(uv.x * _mappingFactor + _localTime * _frequency) * _amplitude * 0.01;
    vec4 scene = texture(_MainTex, uv);
    vec2 scroll = vec2(_directionX, _directionY) * _tex2Speed * _localTime;
    vec4 shadow = texture(_texture2, uv + scroll);
    FragColor = vec4(scene.rgb + shadow.rgb * _tex2Alpha, scene.a);
}
