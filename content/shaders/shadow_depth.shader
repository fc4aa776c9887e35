// A shadow map's depth: one minus the light camera's depth, in two bytes (red high, green low), so that the cleared
// black texture reads as "nothing in front".
@shader Sample/ShadowDepth
@tags RenderType=Opaque
@cull off

@vertex
void main()
{
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    float e = 1.0 - gl_FragCoord.z;
    float high = floor(e * 255.0) / 255.0;
    float low = fract(e * 255.0);
    FragColor = vec4(high, low, 0.0, 1.0);
}
