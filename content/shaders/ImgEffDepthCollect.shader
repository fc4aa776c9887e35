// The depth camera's replacement: every object whose shader is tagged DepthCollectType=Opaque is drawn as its
// distance in front of the camera over the far plane, packed into red (coarse) and green (fine).
@shader Sample/ImgEffDepthCollect
@tags DepthCollectType=Opaque

@common
VARYING float v_depth;

@pass Depth
@vertex
void main()
{
    vec4 view = u_MatrixV * vec4(ObjectToWorldPos(a_position), 1.0);
    v_depth = clamp(-view.z * u_ProjectionParams.w, 0.0, 1.0);
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    float coarse = floor(v_depth * 255.0) / 255.0;
    FragColor = vec4(coarse, (v_depth - coarse) * 255.0, 0.0, 1.0);
}
