@shader SequenceFrame
// A sprite sheet played frame by frame: the sheet is _Columns x _Rows cells read left to right, top row first;
// _Frame picks the cell (wrapped). The image tints it with its vertex colour and _Color.
@tags RenderType=Transparent Queue=Transparent
@property _MainTex texture "Sheet" = white
@property _Color color "Tint" = (1, 1, 1, 1)
@property _Columns float "Columns" = 1
@property _Rows float "Rows" = 1
@property _Frame float "Frame" = 0
@blend SrcAlpha OneMinusSrcAlpha
@cull off
@zwrite off
@common
VARYING vec2 v_uv;
VARYING vec4 v_color;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Columns;
uniform float _Rows;
uniform float _Frame;
@vertex
void main()
{
    float columns = max(_Columns, 1.0);
    float rows = max(_Rows, 1.0);
    float cell = mod(floor(_Frame), columns * rows);
    float column = mod(cell, columns);
    float row = rows - 1.0 - floor(cell / columns);
    v_uv = (a_texcoord + vec2(column, row)) / vec2(columns, rows);
    v_color = a_color;
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    FragColor = texture(_MainTex, v_uv) * v_color * _Color;
}
