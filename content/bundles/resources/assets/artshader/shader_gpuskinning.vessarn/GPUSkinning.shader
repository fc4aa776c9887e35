// The skinning shader of the GPU-skinned characters, drawn once per animation package with
// Graphics.DrawMeshInstanced. Each instance brings its own values in the property block arrays:
//   _Color               the instance colour: rgb is added to the lit surface, a is the opacity (fades);
//                        opaque black changes nothing
//   _FrameIndex          (frame, first pixel of the clip, 0, 0)
//   _FrameIndexWithBlend (frame of the clip left or -1, first pixel of that clip, blend factor, 0)
//   _WaterSwitch         1 tints what lies below _WaterLevel with _WaterColor
//   _light               the shadow draw's light (0: flat colour)
// The bone texture holds three RGBA half-float pixels per bone and frame: pixel r is row r of the bone's
// matrix, its r, g, b, a are columns 0 to 3, row 3 is (0, 0, 0, 1). Row r of bone b in frame f of a clip whose
// first pixel is p is pixel p + f * (pixels per frame) + 3b + r, pixel k sitting at (k mod width, k div width).
// _GPUSkinning_TextureSize_NumPixelsPerFrame is (width, height, pixels per frame = 3 * bones, 0).
// The blend factor is the weight of the current clip: 1 shows the current clip, values towards 0 the clip left.
// Only the current clip is used (and the clip left is not fetched) without ROOTOFF_BLENDON_CROSSFADEROOTOFF, with a
// cross-fade frame below 0, or with a factor of 0 or less or of 1 or more: a character that never left a clip sends (0, 0, 0, 0), and a fade under way never has a
// factor of 0 (its first frame has 1).
// Faded characters (opacity below 1) are drawn by the package in a second draw, in the transparent queue with
// _ZWrite 0, so they blend over what stands behind them instead of hiding it.
// SHADOW_DRAW draws the flattened shadow copy in the instance colour (already halved by the package).
// USE_CONSTANT_BUFFER and USE_COMPUTE_BUFFER are accepted; the per-instance values always come as instance inputs.
// The surface is the flat _TintColor, lit; the bone texture is the shader's only sampler.
// RenderType GPUSkinning lets the shadow cameras' replacement shaders pick their skinned passes, and DepthCollectType
// GPUSkinning the display cameras' depth camera (the depth of field's distances).
// InstanceBounds Draw: the package's draws carry the box its characters stay inside in every frame of every clip
// (skinning moves vertices only through the bone matrices and the instance matrix), so cameras leave out those
// outside their view.
@shader GPUSkinning/Unlit
@tags RenderType=GPUSkinning Queue=Geometry DepthCollectType=GPUSkinning InstanceBounds=Draw
@blend srcalpha oneminussrcalpha
@zwrite [_ZWrite]
@stencil ref=105 comp=always pass=replace
@keywords ROOTOFF_BLENDON_CROSSFADEROOTOFF USE_CONSTANT_BUFFER USE_COMPUTE_BUFFER SHADOW_DRAW
@property _TintColor color "Tint" = (1, 1, 1, 1)
@property _LightDir vector "Light direction" = (0.3, 1, 0.5, 0)
@property _Ambient range(0, 1) "Ambient" = 0.45
@property _WaterLevel float "Water level" = 0
@property _WaterColor color "Water colour" = (0.3, 0.5, 0.8, 1)
@property _GPUSkinning_TextureMatrix texture "Bone matrices" = black
@property _GPUSkinning_TextureSize_NumPixelsPerFrame vector "Bone texture size, pixels per frame" = (0, 0, 0, 0)
@property _Color color "Instance colour" = (0, 0, 0, 1)
@property _FrameIndex vector "Frame" = (0, 0, 0, 0)
@property _FrameIndexWithBlend vector "Cross-fade frame" = (-1, 0, 1, 0)
@property _WaterSwitch float "Water switch" = 0
@property _light float "Shadow light" = 0
@property _ZWrite float "Depth write (0 for the faded characters' pass)" = 1

@common
VARYING vec3 v_normal;
VARYING vec3 v_worldPos;
VARYING vec4 v_color;
VARYING float v_water;
VARYING float v_light;
uniform vec4 _TintColor;
uniform vec4 _LightDir;
uniform float _Ambient;
uniform float _WaterLevel;
uniform vec4 _WaterColor;

@vertex
uniform sampler2D _GPUSkinning_TextureMatrix;
uniform vec4 _GPUSkinning_TextureSize_NumPixelsPerFrame;
layout(location = 12) in vec4 _Color;
layout(location = 13) in vec4 _FrameIndex;
layout(location = 14) in vec4 _FrameIndexWithBlend;
#ifdef SHADOW_DRAW
layout(location = 15) in float _light;
#else
layout(location = 15) in float _WaterSwitch;
#endif

vec4 BonePixel(int k)
{
    int w = max(int(_GPUSkinning_TextureSize_NumPixelsPerFrame.x + 0.5), 1);
    return texelFetch(_GPUSkinning_TextureMatrix, ivec2(k % w, k / w), 0);
}

// The matrix of a bone in a frame of the clip starting at firstPixel.
mat4 BoneMatrix(float frame, float firstPixel, float bone)
{
    int perFrame = int(_GPUSkinning_TextureSize_NumPixelsPerFrame.z + 0.5);
    int k = int(firstPixel + 0.5) + int(frame + 0.5) * perFrame + int(bone + 0.5) * 3;
    // The three pixels are rows; GLSL builds matrices from columns.
    return transpose(mat4(BonePixel(k), BonePixel(k + 1), BonePixel(k + 2), vec4(0.0, 0.0, 0.0, 1.0)));
}

// The weighted skinning matrix of this vertex in one frame; up to four bones, those of weight 0 not fetched.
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
    vec4 local = skin * vec4(a_position, 1.0);
    vec4 world = a_ObjectToWorld * local;
    gl_Position = u_MatrixVP * world;
    v_worldPos = world.xyz;
    v_normal = mat3(a_ObjectToWorld) * (mat3(skin) * a_normal);
    v_color = _Color;
#ifdef SHADOW_DRAW
    v_water = 0.0;
    v_light = _light;
#else
    v_water = _WaterSwitch;
    v_light = 1.0;
#endif
}

@fragment
void main()
{
#ifdef SHADOW_DRAW
    FragColor = vec4(v_color.rgb * v_light, 1.0);
#else
    vec4 albedo = _TintColor;
    float lambert = 1.0;
    if (dot(v_normal, v_normal) > 1e-8)
        lambert = _Ambient + (1.0 - _Ambient) * max(dot(normalize(v_normal), normalize(_LightDir.xyz)), 0.0);
    vec3 rgb = albedo.rgb * lambert + v_color.rgb;
    if (v_water > 0.5 && v_worldPos.y < _WaterLevel)
        rgb = mix(rgb, _WaterColor.rgb, 0.5 * _WaterColor.a);
    FragColor = vec4(rgb, albedo.a * v_color.a);
#endif
}
