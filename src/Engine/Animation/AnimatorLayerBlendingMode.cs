namespace Engine;

/// <summary>
/// How an animator layer joins the layers above it: its values replace theirs by the layer's weight, or its
/// clips' changes from their first frame are added to them, times the weight.
/// </summary>
public enum AnimatorLayerBlendingMode
{
    Override = 0,
    Additive = 1,
}
