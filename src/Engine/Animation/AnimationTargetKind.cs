namespace Engine;

/// <summary>What an animated value writes: a part of a transform's local values, or a numeric member of a component.</summary>
internal enum AnimationTargetKind
{
    Position,
    Rotation,
    EulerAngles,
    Scale,
    Member,
}
