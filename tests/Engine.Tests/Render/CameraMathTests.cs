/*
 * Checks the camera's projection conversions, its matrix overrides and the frustum tests built on
 * them. Each test takes a camera from MakeCamera, changes its transform or settings, and compares
 * what the camera then reports with hand-worked values. The numbers rest on that helper's
 * defaults: an orthographic camera at z = -10 looking along +z, half height 2, with a 32 × 32
 * target.
 */
namespace Engine.Tests.Render;

/// <summary>A camera's matrices and its conversions between world, viewport and screen.</summary>
public sealed class CameraMathTests : HeadlessTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_to_screen_and_back_give_the_same_point(bool orthographic)
    {
        Camera cam = MakeCamera("cam", orthographic: orthographic);
        // Tilts the camera so that its axes differ from the world's; an error in the rotation part
        // would otherwise not show.
        cam.transform.rotation = Quaternion.Euler(10f, 20f, 0f);
        var p = new Vector3(0.7f, -0.4f, 3f);

        Vector3 screen = cam.WorldToScreenPoint(p);
        // The way back needs screen.z, the depth in front of the camera, since x and y alone
        // describe a whole line of points.
        Vector3 back = cam.ScreenToWorldPoint(screen);

        Assert.True((back - p).magnitude < 1e-3f, $"{p} came back as {back}");
        Assert.True(screen.z > 0f);
    }

    [Fact]
    public void The_view_looks_down_plus_z_with_y_up_and_x_to_the_right()
    {
        Camera cam = MakeCamera("cam");
        // The origin is in the middle of the 32-pixel target and 10 units ahead, hence (16, 16,
        // 10). With half height 2 and aspect 1, (2, 2, 0) is the top right corner, viewport (1,
        // 1).
        Assert.Equal(new Vector3(16f, 16f, 10f), cam.WorldToScreenPoint(Vector3.zero));
        Vector3 rightUp = cam.WorldToViewportPoint(new Vector3(2f, 2f, 0f));
        Assert.Equal(1f, rightUp.x, 4);
        Assert.Equal(1f, rightUp.y, 4);
        // The view matrix maps to a right-handed view space looking down -z.
        Assert.Equal(-10f, cam.worldToCameraMatrix.MultiplyPoint(Vector3.zero).z, 4);
    }

    [Fact]
    public void A_ray_through_the_screen_centre_goes_along_the_camera_forward()
    {
        Camera cam = MakeCamera("cam", orthographic: false);
        cam.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        Ray ray = cam.ScreenPointToRay(new Vector3(16f, 16f, 0f));
        Assert.True((ray.direction - Vector3.right).magnitude < 1e-4f, ray.direction.ToString());
        // The ray starts on the near plane and not at the camera itself, so its origin is the near
        // distance away.
        Assert.Equal(cam.nearClipPlane, Vector3.Distance(ray.origin, cam.transform.position), 3);
    }

    [Fact]
    public void Matrices_set_by_a_script_stay_until_reset()
    {
        Camera cam = MakeCamera("cam");
        Matrix4x4 view = Matrix4x4.Translate(new Vector3(1f, 2f, 3f));
        Matrix4x4 proj = Matrix4x4.Ortho(-1f, 1f, -1f, 1f, 0.1f, 5f);
        cam.worldToCameraMatrix = view;
        cam.projectionMatrix = proj;
        // Moving the camera and changing its size would alter both computed matrices, so unchanged
        // values prove that the assigned ones win.
        cam.transform.position = new Vector3(5f, 5f, 5f);
        cam.orthographicSize = 9f;

        Assert.Equal(view, cam.worldToCameraMatrix);
        Assert.Equal(proj, cam.projectionMatrix);

        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        Assert.NotEqual(view, cam.worldToCameraMatrix);
        // After the reset the projection is computed from the current size, 9, and not from the
        // one in force when the override was set.
        Assert.Equal(Matrix4x4.Ortho(-9f, 9f, -9f, 9f, cam.nearClipPlane, cam.farClipPlane), cam.projectionMatrix);
    }

    [Fact]
    public void The_viewport_rect_and_the_aspect_follow_the_target_unless_set()
    {
        Camera cam = MakeCamera("cam");
        cam.targetTexture = new RenderTexture(200, 100, 0);
        // The right half of a 200 × 100 target is 100 × 100 pixels, so the aspect is 1 and not the
        // 2 of the whole texture. The centre of that half is at x = 100 + 50 = 150.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(100f, 0f, 100f, 100f), cam.pixelRect);
        Assert.Equal(1f, cam.aspect);
        cam.aspect = 2f;
        Assert.Equal(2f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(1f, cam.aspect);
        Assert.Equal(new Vector3(150f, 50f, 10f), cam.WorldToScreenPoint(Vector3.zero));
    }

    [Fact]
    public void An_oblique_projection_puts_the_near_plane_on_the_clip_plane()
    {
        Camera cam = MakeCamera("cam", orthographic: false);
        // A plane 4 units in front of the camera in view space (view looks down -z): z = -4, facing the view.
        var plane = new Vector4(0f, 0f, -1f, -4f);
        // The plane satisfies -z - 4 = 0, and points farther away are on its positive side: z = -8
        // gives 8 - 4 = 4.
        Matrix4x4 oblique = cam.CalculateObliqueMatrix(plane);
        Vector4 onPlane = oblique * new Vector4(0.3f, -0.2f, -4f, 1f);
        // Depth after the divide by w runs from -1 at the near plane to 1 at the far plane, so -1
        // means the point lies on the new near plane.
        Assert.Equal(-1f, onPlane.z / onPlane.w, 3);
        Vector4 beyond = oblique * new Vector4(0f, 0f, -8f, 1f);
        Assert.InRange(beyond.z / beyond.w, -1f, 1f);
    }

    [Fact]
    public void Frustum_planes_keep_what_the_camera_sees()
    {
        Camera cam = MakeCamera("cam", orthographic: false);
        Plane[] planes = GeometryUtility.CalculateFrustumPlanes(cam);
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(Vector3.zero, Vector3.one)));
        // This box spans z from -10 to -9 and is only partly in view; the test rejects a box only
        // when it lies wholly outside.
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0f, 0f, -9.5f), Vector3.one)), "straddles the near plane");
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0f, 0f, -12f), Vector3.one)), "behind");
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0f, 0f, 2000f), Vector3.one)), "beyond far");
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(30f, 0f, 0f), Vector3.one)), "to the side");
    }
}
