namespace Client;

/// <summary>The callback of a loose text load: the file's text, or null when it could not be read.</summary>
public delegate void LoadTextCallback(string? text);
