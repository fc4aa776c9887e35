using System.Text.Json;

namespace Engine;

/// <summary>A value a converter of <see cref="JsonRecordReader"/> refuses, saying in its own words what it
/// expected; the reader puts the place of the value in front.</summary>
internal sealed class JsonValueException(string message) : JsonException(message);
