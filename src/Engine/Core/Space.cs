namespace Engine;

/// <summary>The frame of reference of a move or turn: the world's axes or the object's own.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
