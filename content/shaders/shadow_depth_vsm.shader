// A variance shadow map: the moments of one minus the light camera's depth, kept by a max blend instead of a depth
// test (the map has no depth buffer), so overlapping casters give the nearest one whatever their order.
@shader Sample/ShadowDepthVSM
@tags RenderType=Opaque
@cull off
@blend One One
@blendop max
@zwrite off
@ztest always

@vertex
void main()
{
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    float e = 1.0 - gl_FragCoord.z;
    FragColor = vec4(e, e * e, 0.0, 1.0);
}
