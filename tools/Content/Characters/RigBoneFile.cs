using System.Text.Json.Serialization;

namespace Content;

/// <summary>One bone of a character's source file: its pivot and box as [x, y, z] and its parent by name.</summary>
internal sealed class RigBoneFile
{
    [JsonRequired] public string? name;
    public string? parent;
    [JsonRequired] public float[] pivot = [];
    [JsonRequired] public RigBoxFile box = new();
    public bool exposed;
}
