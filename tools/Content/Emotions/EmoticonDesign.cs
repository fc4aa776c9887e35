namespace Content;

/// <summary>One emoticon of the source: its face colour, how it moves, and its number of frames.</summary>
public sealed record EmoticonDesign(Engine.Color32 Colour, string Motion, int Frames);
