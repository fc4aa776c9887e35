namespace Engine;

/// <summary>
/// The GLSL the engine puts in front of every shader stage, after the version line and the keyword defines.
/// <para>
/// Vertex inputs at fixed locations: <c>a_position</c> (0, vec3), <c>a_texcoord</c> (1, vec2), <c>a_normal</c>
/// (2, vec3), <c>a_color</c> (3, vec4; white when the mesh has no colours), <c>a_tangent</c> (4, vec4),
/// <c>a_texcoord2</c> (5, vec2), <c>a_boneIndices</c> (6, vec4), <c>a_boneWeights</c> (7, vec4) and
/// <c>a_ObjectToWorld</c> (8 to 11, mat4: the object's world matrix, per instance in instanced draws). Locations
/// 12 to 15 are free for per-instance inputs, which a shader declares itself with an explicit
/// <c>layout(location = N)</c>; an input named like a property gets, per instance, the element of the
/// property block's array of that name in an instanced draw, and the property's single value otherwise.
/// </para>
/// <para>
/// Uniforms set on every draw: <c>u_MatrixV</c> (world to view, right-handed as OpenGL expects),
/// <c>u_MatrixP</c>, <c>u_MatrixVP</c>, <c>u_MatrixInvV</c>, <c>u_WorldSpaceCameraPos</c>, <c>u_Time</c>
/// (t/20, t, 2t, 3t), <c>u_ScreenParams</c> (target width, height, 1 + 1/width, 1 + 1/height),
/// <c>u_ProjectionParams</c> (1, near, far, 1/far), and for projector draws <c>u_Projector</c> (world to the
/// projector's clip space) and <c>u_ProjectorClip</c> (world to x = distance / far along the projector).
/// Scene-wide: <c>u_FogColor</c>, <c>u_FogParams</c> (mode: 0 off, 1 linear, 2 exponential, 3 squared; density;
/// start; end) and <c>u_AmbientLight</c> (the ambient colour times its intensity), from <see cref="RenderSettings"/>.
/// Helpers: <c>ObjectToClipPos</c>, <c>ObjectToWorldPos</c>, <c>ObjectToWorldNormal</c>, <c>FogDistance</c> (vertex
/// stage: the depth of an object-space point in front of the camera) and <c>ApplyFog</c> (fragment stage: a colour
/// blended towards the fog colour by such a depth).
/// </para>
/// <para>
/// <c>VARYING</c> is <c>out</c> in the vertex stage and <c>in</c> in the fragment stage, so one declaration in a
/// shared block serves both; the fragment stage writes <c>FragColor</c>. <c>SHADER_STAGE_VERTEX</c> or
/// <c>SHADER_STAGE_FRAGMENT</c> is defined.
/// </para>
/// </summary>
public static class ShaderPrelude
{
    public const int PositionLocation = 0;
    public const int TexcoordLocation = 1;
    public const int NormalLocation = 2;
    public const int ColorLocation = 3;
    public const int TangentLocation = 4;
    public const int Texcoord2Location = 5;
    public const int BoneIndicesLocation = 6;
    public const int BoneWeightsLocation = 7;
    public const int ObjectToWorldLocation = 8;
    public const int FirstFreeLocation = 12;
    public const int LocationCount = 16;

    private const string Uniforms =
        "uniform mat4 u_MatrixV;\n" +
        "uniform mat4 u_MatrixP;\n" +
        "uniform mat4 u_MatrixVP;\n" +
        "uniform mat4 u_MatrixInvV;\n" +
        "uniform vec3 u_WorldSpaceCameraPos;\n" +
        "uniform vec4 u_Time;\n" +
        "uniform vec4 u_ScreenParams;\n" +
        "uniform vec4 u_ProjectionParams;\n" +
        "uniform mat4 u_Projector;\n" +
        "uniform mat4 u_ProjectorClip;\n" +
        "uniform vec4 u_FogColor;\n" +
        "uniform vec4 u_FogParams;\n" +
        "uniform vec4 u_AmbientLight;\n";

    public const string Vertex =
        "#define SHADER_STAGE_VERTEX 1\n" +
        "#define VARYING out\n" +
        "layout(location = 0) in vec3 a_position;\n" +
        "layout(location = 1) in vec2 a_texcoord;\n" +
        "layout(location = 2) in vec3 a_normal;\n" +
        "layout(location = 3) in vec4 a_color;\n" +
        "layout(location = 4) in vec4 a_tangent;\n" +
        "layout(location = 5) in vec2 a_texcoord2;\n" +
        "layout(location = 6) in vec4 a_boneIndices;\n" +
        "layout(location = 7) in vec4 a_boneWeights;\n" +
        "layout(location = 8) in mat4 a_ObjectToWorld;\n" +
        Uniforms +
        "vec3 ObjectToWorldPos(vec3 p) { return (a_ObjectToWorld * vec4(p, 1.0)).xyz; }\n" +
        "vec4 ObjectToClipPos(vec3 p) { return u_MatrixVP * (a_ObjectToWorld * vec4(p, 1.0)); }\n" +
        "vec3 ObjectToWorldNormal(vec3 n) { return normalize(transpose(inverse(mat3(a_ObjectToWorld))) * n); }\n" +
        "float FogDistance(vec3 objectPos) { return -(u_MatrixV * a_ObjectToWorld * vec4(objectPos, 1.0)).z; }\n";

    public const string Fragment =
        "#define SHADER_STAGE_FRAGMENT 1\n" +
        "#define VARYING in\n" +
        "layout(location = 0) out vec4 FragColor;\n" +
        Uniforms +
        "vec3 ApplyFog(vec3 color, float distance)\n" +
        "{\n" +
        "    float mode = u_FogParams.x;\n" +
        "    if (mode < 0.5) return color;\n" +
        "    float keep;\n" +
        "    if (mode < 1.5) keep = u_FogParams.w > u_FogParams.z ? (u_FogParams.w - distance) / (u_FogParams.w - u_FogParams.z) : (distance < u_FogParams.w ? 1.0 : 0.0);\n" +
        "    else if (mode < 2.5) keep = exp(-u_FogParams.y * distance);\n" +
        "    else keep = exp(-(u_FogParams.y * distance) * (u_FogParams.y * distance));\n" +
        "    return mix(u_FogColor.rgb, color, clamp(keep, 0.0, 1.0));\n" +
        "}\n";

    /// <summary>The names of the vertex inputs the engine feeds from the mesh, by location.</summary>
    internal static readonly string[] MeshInputs =
    {
        "a_position", "a_texcoord", "a_normal", "a_color", "a_tangent", "a_texcoord2", "a_boneIndices", "a_boneWeights",
    };
}
