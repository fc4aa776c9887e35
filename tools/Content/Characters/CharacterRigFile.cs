using System.Text.Json.Serialization;

namespace Content;

/// <summary>A character's source file as it is stored (see <see cref="CharacterRig"/>).</summary>
internal sealed class CharacterRigFile
{
    [JsonRequired] public string? guid;
    public int textureWidth = 64;
    public float[]? color;
    [JsonRequired] public RigBoneFile[] bones = [];
    [JsonRequired] public RigClipFile[] clips = [];
}
