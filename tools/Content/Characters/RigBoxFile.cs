using System.Text.Json.Serialization;

namespace Content;

/// <summary>The box drawn for a bone, its centre and size as [x, y, z].</summary>
internal sealed class RigBoxFile
{
    [JsonRequired] public float[] center = [];
    [JsonRequired] public float[] size = [];
}
