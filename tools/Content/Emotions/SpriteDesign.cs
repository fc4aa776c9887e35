namespace Content;

/// <summary>One picture of a sprite bundle: its asset name, size in pixels, shape and colour.</summary>
public sealed record SpriteDesign(string Name, int Width, int Height, string Shape, Engine.Color32 Colour);
