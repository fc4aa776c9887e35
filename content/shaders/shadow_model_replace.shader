// A caster's silhouette for the projector shadows: white wherever a model of the light camera's layers is.
@shader Sample/ShadowReplace
@tags RenderType=Opaque
@cull off

@pass Opaque
@tags RenderType=Opaque
@vertex
void main()
{
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    FragColor = vec4(1.0);
}

@pass Transparent
@tags RenderType=Transparent
@vertex
void main()
{
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    FragColor = vec4(1.0);
}
