// Drawn with Graphics.DrawMeshInstanced: every instance takes its colour from the block's "_Color" array
// (element i for instance i). Drawn by a renderer, "_Color" is the material's colour for the whole mesh.
@shader Sample/InstancedColor
@tags RenderType=Opaque Queue=Geometry
@property _Color color "Colour" = (1, 1, 1, 1)

@common
VARYING vec4 v_color;

@vertex
layout(location = 12) in vec4 _Color;
void main()
{
    v_color = _Color * a_color;
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    FragColor = v_color;
}
