// The map's far background: its picture drifts sideways by "_speed" (picture widths per hundred seconds) and is
// turned by "_rot" (radians, about the picture's centre); the picture repeats, so it never runs out.
@shader Sample/MapBackground
@tags RenderType=Opaque Queue=Background DepthCollectType=Opaque
@property _MainTex texture "Texture" = white
@property _Color color "Tint" = (1, 1, 1, 1)
@property _speed float "Scroll speed" = 0
@property _rot float "Rotation (radians)" = 0

@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _speed;
uniform float _rot;

@vertex
void main()
{
    v_uv = a_texcoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = ObjectToClipPos(a_position);
}

@fragment
void main()
{
    float c = cos(_rot), s = sin(_rot);
    vec2 p = v_uv - vec2(0.5);
    vec2 turned = vec2(c * p.x - s * p.y, s * p.x + c * p.y) + vec2(0.5);
    vec2 uv = fract(turned + vec2(_speed * u_Time.y * 0.01, 0.0));
    FragColor = texture(_MainTex, uv) * _Color;
}
