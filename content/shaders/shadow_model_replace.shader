// A caster's silhouette for the projector shadows: white wherever a model of the light camera's layers is. Plain
// models (RenderType Opaque or Transparent) are drawn as they are; the GPU-skinned characters (RenderType
// GPUSkinning) in the pose of their current frame, read from their bone texture with their own per-instance frame
// inputs, so the silhouette moves with the animation. A character fading out casts a fading silhouette.
@shader Sample/ShadowReplace
@tags RenderType=Opaque
@cull off
@keywords ROOTOFF_BLENDON_CROSSFADEROOTOFF
@property _GPUSkinning_TextureMatrix texture "Bone matrices" = black
@property _GPUSkinning_TextureSize_NumPixelsPerFrame vector "Bone texture size, pixels per frame" = (0, 0, 0, 0)
@property _FrameIndex vector "Frame" = (0, 0, 0, 0)
@property _FrameIndexWithBlend vector "Cross-fade frame" = (-1, 0, 1, 0)
@property _Color color "Instance colour" = (0, 0, 0, 1)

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

@pass Skinned
@tags RenderType=GPUSkinning
@vertex
layout(location = 12) in vec4 _Color;
VARYING float v_alpha;
uniform sampler2D _GPUSkinning_TextureMatrix;
uniform vec4 _GPUSkinning_TextureSize_NumPixelsPerFrame;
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

// The vertex in the character's pose of this frame, cross-fade included, in world space.
vec4 SkinnedWorldPos()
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
    return a_ObjectToWorld * (skin * vec4(a_position, 1.0));
}

void main()
{
    gl_Position = u_MatrixVP * SkinnedWorldPos();
    v_alpha = clamp(_Color.a, 0.0, 1.0);
}
@fragment
VARYING float v_alpha;
void main()
{
    FragColor = vec4(vec3(v_alpha), 1.0);
}
