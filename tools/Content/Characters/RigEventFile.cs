using System.Text.Json.Serialization;

namespace Content;

/// <summary>An event of a clip in a character's source file.</summary>
internal sealed class RigEventFile
{
    [JsonRequired] public int frame;
    [JsonRequired] public int id;
}
