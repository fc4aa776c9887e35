/*
 * Checks the geometry that line renderers hand to the recorder and the number of points a trail
 * holds over time. The line tests set points, step one frame and look at the recorded mesh. The
 * trail test moves its object between frames and relies on each Frame adding 0.1 s.
 */
namespace Engine.Tests.Render;

/// <summary>Line and trail renderers: the strips they build for a camera and the points a trail keeps.</summary>
public sealed class LineAndTrailTests : HeadlessTestBase
{
    [Fact]
    public void A_line_is_a_strip_of_its_width_facing_the_camera()
    {
        Camera cam = MakeCamera("cam");
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positions = new[] { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f) };
        line.startWidth = 0.5f;
        line.endWidth = 0.1f;
        line.startColor = Color.red;
        line.endColor = Color.blue;

        Frame();

        DrawCommand draw = Recorder.DrawsOf(cam).Single();
        Vector3[] v = draw.Mesh.vertices;
        Assert.Equal(4, v.Length);
        Assert.Equal(0.5f, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(0.1f, Vector3.Distance(v[2], v[3]), 4);
        // Across the line and across the view: the camera looks down z, so the width lies along y.
        Assert.Equal(0f, v[0].z, 4);
        // Half the start width of 0.5 lies on either side of the line.
        Assert.Equal(0.25f, MathF.Abs(v[0].y), 4);
        Assert.Equal(new[] { Color.red, Color.red, Color.blue, Color.blue }, draw.Mesh.colors);
        Assert.Equal("Engine/Sprite", draw.Shader.name);
        // The vertices are already in world space, so the draw itself must not move them again.
        Assert.Equal(Matrix4x4.identity, draw.ObjectToWorld);
    }

    [Fact]
    public void A_line_in_local_space_moves_with_its_object_and_a_single_point_draws_nothing()
    {
        Camera cam = MakeCamera("cam");
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positions = new[] { Vector3.zero, new Vector3(1f, 0f, 0f) };
        line.transform.position = new Vector3(0f, 1f, 0f);
        Frame();
        // The points have y = 0 and the object stands at y = 1; the mesh's own bounds show the
        // shift, so it is applied while the strip is built.
        Assert.Equal(1f, Recorder.DrawsOf(cam).Single().Mesh.bounds.center.y, 3);

        // Forgets the draws of the first frame, which would otherwise be found by the check below.
        Recorder.Clear();
        line.positionCount = 1;
        Frame();
        Assert.Empty(Recorder.DrawsOf(cam));
    }

    [Fact]
    public void A_trail_keeps_points_as_its_object_moves_and_drops_them_after_its_time()
    {
        MakeCamera("cam");
        var go = new GameObject("runner");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.95f;
        trail.minVertexDistance = 0.5f;

        for (int i = 0; i < 3; i++)
        {
            go.transform.position = new Vector3(i, 0f, 0f);
            Frame();
        }
        Assert.Equal(3, trail.positionCount);

        // A move of 0.2 is below minVertexDistance 0.5, so no fourth point is added.
        go.transform.position = new Vector3(2.2f, 0f, 0f);
        Frame();
        Assert.Equal(3, trail.positionCount);

        // Points taken at 0.1, 0.2 and 0.3 s; at 1.2 s the first two are older than 0.95 s.
        for (int i = 0; i < 8; i++) Frame();
        // The ages are now 1.1, 1.0 and 0.9 s. The limit of 0.95 falls midway between two steps,
        // so rounding in the summed time cannot tip the result.
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(2f, 0f, 0f), trail.GetPosition(0));

        // With emission off no new point is added, but old ones go on ageing: at 1.3 s the last is
        // 1.0 s old and goes.
        trail.emitting = false;
        Frame();
        Assert.Equal(0, trail.positionCount);
    }
}
