/*
 * Steps the engine frame by frame and checks which state changes a culling group reports. Group
 * builds a group whose callback appends to _events, and the tests clear that list between frames
 * to see only new changes. Positions are chosen against the base class's camera, which sits at z =
 * -10 and sees x and y from -2 to 2.
 */
namespace Engine.Tests.Render;

/// <summary>Culling groups: visibility of spheres to a camera and distance bands, reported as they change.</summary>
public sealed class CullingGroupTests : HeadlessTestBase
{
    private readonly List<CullingGroupEvent> _events = new();

    private CullingGroup Group(Camera cam, params BoundingSphere[] spheres)
    {
        var g = new CullingGroup { targetCamera = cam };
        g.SetBoundingSpheres(spheres);
        g.onStateChanged = e => _events.Add(e);
        return g;
    }

    [Fact]
    public void Spheres_in_view_become_visible_once_and_changes_are_reported_as_they_happen()
    {
        Camera cam = MakeCamera("cam");
        var spheres = new[] { new BoundingSphere(Vector3.zero, 0.5f), new BoundingSphere(new Vector3(50f, 0f, 0f), 0.5f) };
        CullingGroup g = Group(cam, spheres);

        Frame();
        // Only one event for two spheres: the one at x = 50 starts out of view and stays there,
        // which is no change.
        Assert.Single(_events);
        Assert.True(_events[0].hasBecomeVisible);
        Assert.Equal(0, _events[0].index);
        Assert.True(g.IsVisible(0));
        Assert.False(g.IsVisible(1));

        _events.Clear();
        Frame();
        Assert.Empty(_events);

        // The spheres are moved in the caller's own array without another SetBoundingSpheres, and
        // the group has to notice.
        spheres[0].position = new Vector3(-50f, 0f, 0f);
        // The centre is outside the view edge at x = 2, but with radius 0.5 the sphere reaches in
        // to 1.7 and so counts as visible.
        spheres[1].position = new Vector3(2.2f, 0f, 0f);
        Frame();
        Assert.Equal(new[] { (0, false, true), (1, true, false) }, _events.Select(e => (e.index, e.isVisible, e.wasVisible)));
        var visible = new int[4];
        Assert.Equal(1, g.QueryIndices(true, visible, 0));
        Assert.Equal(1, visible[0]);
    }

    [Fact]
    public void Distance_bands_count_from_the_sphere_surface_and_only_the_counted_spheres_take_part()
    {
        Camera cam = MakeCamera("cam");
        var spheres = new[]
        {
            new BoundingSphere(new Vector3(0f, 0f, 0f), 1f),
            new BoundingSphere(new Vector3(0f, 0f, 6f), 1f),
            new BoundingSphere(new Vector3(0f, 0f, 30f), 1f),
        };
        CullingGroup g = Group(cam, spheres);
        // The limits are given in descending order, yet the bands expected below run upwards:
        // under 5 is 0, 5 to 10 is 1, beyond 10 is 2.
        g.SetBoundingDistances(new[] { 10f, 5f });
        g.SetDistanceReferencePoint(cam.transform);
        g.SetBoundingSphereCount(2);

        Frame();

        // Distances to the surfaces: 9 (band 1: 5..10) and 15 (band 2: beyond the last).
        Assert.Equal(1, g.GetDistance(0));
        Assert.Equal(2, g.GetDistance(1));
        // At 39 units from the camera the third sphere would be in band 2 if it were counted; left
        // out, it reports 0.
        Assert.Equal(0, g.GetDistance(2));
        Assert.DoesNotContain(_events, e => e.index == 2);
    }

    [Fact]
    public void A_group_without_camera_sees_nothing_and_a_disposed_one_is_silent()
    {
        CullingGroup g = Group(null!, new BoundingSphere(Vector3.zero, 1f));
        Frame();
        Assert.False(g.IsVisible(0));
        Assert.Empty(_events);

        g.targetCamera = MakeCamera("cam");
        // The sphere is in this camera's view, so the next frame would raise an event had the
        // group not been disposed first.
        g.Dispose();
        Frame();
        Assert.Empty(_events);
    }
}
