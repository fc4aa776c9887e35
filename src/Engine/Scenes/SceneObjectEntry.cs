using System.Text.Json;

namespace Engine;

/// <summary>One object of a scene file, with its parent resolved from nesting or from "parent".</summary>
internal sealed class SceneObjectEntry
{
    public int Id { get; init; }
    public int Parent { get; init; }
    public string Name { get; init; } = "GameObject";
    public string? Tag { get; init; }
    public int Layer { get; init; }
    public bool Active { get; init; } = true;
    public JsonElement[] Components { get; init; } = Array.Empty<JsonElement>();
}
