using System.Text.Json.Serialization;

namespace Content;

/// <summary>A key of a clip in a character's source file, stored as [time, [x, y, z]].</summary>
[JsonConverter(typeof(RigKeyConverter))]
internal sealed record RigKeyFile(float Time, float[] Euler);
