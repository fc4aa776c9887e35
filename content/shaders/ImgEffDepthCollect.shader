// The depth camera's replacement: every object whose shader is tagged DepthCollectType=Opaque, and every GPU-skinned
// character (DepthCollectType=GPUSkinning, drawn in the pose of its current frame), is drawn as its distance in front
// of the camera over the far plane, packed into red (coarse) and green (fine). A character faded below half its
// opacity leaves no depth, so what shows through it is focused by its own distance.
@shader Sample/ImgEffDepthCollect
@tags DepthCollectType=Opaque
@keywords ROOTOFF_BLENDON_CROSSFADEROOTOFF
@property _GPUSkinning_TextureMatrix texture "Bone matrices" = black
@property _GPUSkinning_TextureSize_NumPixelsPerFrame vector "Bone texture size, pixels per frame" = (0, 0, 0, 0)
@property _Color color "Instance colour" = (0, 0, 0, 1)
@property _FrameIndex vector "Frame" = (0, 0, 0, 0)
@property _FrameIndexWithBlend vector "Cross-fade frame" = (-1, 0, 1, 0)

@common
VARYING float v_depth;
VARYING float v_alpha;

vec4 PackDepth(float d)
{
    float coarse = floor(d * 255.0) / 255.0;
    return vec4(coarse, (d - coarse) * 255.0, 0.0, 1.0);
}

@pass Depth
@tags DepthCollectType=Opaque
@vertex
void main()
{
    vec4 view = u_MatrixV * vec4(ObjectToWorldPos(a_position), 1.0);
    v_depth = clamp(-view.z * u_ProjectionParams.w, 0.0, 1.0);
    v_alpha = 1.0;
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main()
{
    FragColor = PackDepth(v_depth);
}

@pass Skinned
@tags DepthCollectType=GPUSkinning
@vertex
uniform sampler2D _GPUSkinning_TextureMatrix;
uniform vec4 _GPUSkinning_TextureSize_NumPixelsPerFrame;
layout(location = 12) in vec4 _Color;
layout(location = 13) in vec4 _FrameIndex;
layout(location = 14) in vec4 _FrameIndexWithBlend;

vec4 BonePixel(int k)
{
    int w = max(int(_GPUSkinning_TextureSize_NumPixelsPerFrame.x + 0.5), 1);
    return texelFetch(_GPUSkinning_TextureMatrix, ivec2(k % w, k / w), 0);
}

mat4 BoneMatrix(float frame, float firstPixel, float bone)
{
    int perFrame = int(_GPUSkinning_TextureSize_NumPixelsPerFrame.z + 0.5);
    int k = int(firstPixel + 0.5) + int(frame + 0.5) * perFrame + int(bone + 0.5) * 3;
    return transpose(mat4(BonePixel(k), BonePixel(k + 1), BonePixel(k + 2), vec4(0.0, 0.0, 0.0, 1.0)));
}

mat4 SkinMatrix(float frame, float firstPixel)
{
    mat4 m = mat4(0.0);
    if (a_boneWeights.x != 0.0)
        m += BoneMatrix(frame, firstPixel, a_boneIndices.x) * a_boneWeights.x;
    if (a_boneWeights.y != 0.0)
        m += BoneMatrix(frame, firstPixel, a_boneIndices.y) * a_boneWeights.y;
    if (a_boneWeights.z != 0.0)
        m += BoneMatrix(frame, firstPixel, a_boneIndices.z) * a_boneWeights.z;
    if (a_boneWeights.w != 0.0)
        m += BoneMatrix(frame, firstPixel, a_boneIndices.w) * a_boneWeights.w;
    return m;
}

void main()
{
    mat4 skin = SkinMatrix(_FrameIndex.x, _FrameIndex.y);
#ifdef ROOTOFF_BLENDON_CROSSFADEROOTOFF
    if (_FrameIndexWithBlend.x >= 0.0 && _FrameIndexWithBlend.z > 0.0 && _FrameIndexWithBlend.z < 1.0)
    {
        mat4 left = SkinMatrix(_FrameIndexWithBlend.x, _FrameIndexWithBlend.y);
        float t = min(_FrameIndexWithBlend.z, 1.0);
        skin = left * (1.0 - t) + skin * t;
    }
#endif
    vec4 world = a_ObjectToWorld * (skin * vec4(a_position, 1.0));
    vec4 view = u_MatrixV * world;
    v_depth = clamp(-view.z * u_ProjectionParams.w, 0.0, 1.0);
    v_alpha = _Color.a;
    gl_Position = u_MatrixVP * world;
}
@fragment
void main()
{
    if (v_alpha < 0.5)
        discard;
    FragColor = PackDepth(v_depth);
}
