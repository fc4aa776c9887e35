// The crowd shadow's receiver quad: draws nothing of its own, so only the projected shadow shows on it.
@shader Sample/ShadowProjectReceiver
@tags RenderType=Transparent Queue=Overlay+500
@blend Zero One
@zwrite off
@cull off

@vertex
void main()
{
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    FragColor = vec4(0.0);
}
