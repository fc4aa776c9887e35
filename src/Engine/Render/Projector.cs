namespace Engine;

/// <summary>
/// Casts its material onto the renderers in its frustum, in every camera that draws them: each such renderer's
/// mesh is drawn again with the projector's material, which reads "u_Projector" (world to the projector's clip
/// space) and "u_ProjectorClip" (world to x = distance / far along the projector). Renderers on the layers of
/// <see cref="ignoreLayers"/> receive nothing. The projector looks down its +z axis like a camera.
/// </summary>
public sealed class Projector : Behaviour
{
    [SerializeProperty] public float nearClipPlane { get; set; } = 0.1f;
    [SerializeProperty] public float farClipPlane { get; set; } = 100f;
    [SerializeProperty] public float fieldOfView { get; set; } = 60f;
    [SerializeProperty] public float aspectRatio { get; set; } = 1f;
    [SerializeProperty] public bool orthographic { get; set; }
    [SerializeProperty] public float orthographicSize { get; set; } = 10f;

    /// <summary>Layers (one bit each) that the projection does not reach.</summary>
    [SerializeProperty] public int ignoreLayers { get; set; }

    [SerializeProperty] public Material? material { get; set; }

    internal Matrix4x4 ViewMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    internal Matrix4x4 ProjectionMatrix => orthographic
        ? Matrix4x4.Ortho(-orthographicSize * aspectRatio, orthographicSize * aspectRatio, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    /// <summary>World to the projector's clip space.</summary>
    internal Matrix4x4 WorldToClip => ProjectionMatrix * ViewMatrix;

    /// <summary>World to a matrix whose x is the distance along the projector divided by the far plane.</summary>
    internal Matrix4x4 WorldToDistance
    {
        get
        {
            Vector3 f = transform.forward;
            Vector3 p = transform.position;
            float inv = farClipPlane > 0f ? 1f / farClipPlane : 0f;
            Matrix4x4 m = Matrix4x4.zero;
            m.SetRow(0, new Vector4(f.x * inv, f.y * inv, f.z * inv, -Vector3.Dot(f, p) * inv));
            m.m33 = 1f;
            return m;
        }
    }

    internal override void OnLifecycleEnable() => RenderRegistry.AddProjector(this);

    internal override void OnLifecycleDisable() => RenderRegistry.RemoveProjector(this);
}
