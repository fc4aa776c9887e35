namespace Engine;

/// <summary>What one character of a laid-out string is.</summary>
internal enum TextElementKind
{
    /// <summary>A character drawn with a glyph (spaces too, with an empty one).</summary>
    Glyph,
    /// <summary>A character of a rich-text tag: no box, no advance.</summary>
    Tag,
    /// <summary>The "&lt;" of a quad tag: an empty box of the quad's size.</summary>
    Quad,
    /// <summary>A line break.</summary>
    Newline,
    /// <summary>The second half of a surrogate pair: no box, no advance.</summary>
    Continuation,
}
