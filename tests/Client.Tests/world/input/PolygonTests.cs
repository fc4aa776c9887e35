using Engine;

namespace Client.Tests.World;

/// <summary>A polygon image takes the pointer only inside its polygon; elsewhere the object behind it gets the event.</summary>
public sealed class PolygonTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Polygon Make(bool withCollider = true)
    {
        RectTransform back = _rig.Rect("Back", 0f, 0f, 400f, 400f);
        back.gameObject.AddComponent<Image>();
        back.gameObject.AddComponent<PointerJournal>();
        RectTransform front = _rig.Rect("Front", 0f, 0f, 200f, 200f);
        Polygon polygon = front.gameObject.AddComponent<Polygon>();
        front.gameObject.AddComponent<PointerJournal>();
        if (withCollider)
        {
            // A concave arrow head in the image's own pixels (pivot at its centre): the top-right corner is outside.
            front.gameObject.AddComponent<PolygonCollider2D>().points = new[]
            {
                new Vector2(-100f, -100f), new Vector2(-100f, 100f), new Vector2(0f, 0f), new Vector2(100f, -100f),
            };
        }
        UIRig.Frame();
        return polygon;
    }

    [Theory]
    [InlineData(-80f, -80f, "Front")]
    [InlineData(-80f, 60f, "Front")]
    [InlineData(80f, 80f, "Back")]    // the image's top-right corner lies outside the polygon
    [InlineData(0f, 50f, "Back")]     // inside the notch of the concave outline
    [InlineData(150f, 0f, "Back")]    // beside the image
    public void A_click_inside_the_polygon_hits_the_image_and_one_outside_it_reaches_the_object_behind(float x, float y, string receiver)
    {
        Make();
        UIRig.Click(UIRig.At(x, y));
        Assert.Equal(new[] { receiver + ":down", receiver + ":up", receiver + ":click" }, PointerJournal.Entries);
    }

    [Fact]
    public void Through_a_ui_camera_the_screen_point_is_taken_into_the_world()
    {
        var camObject = new GameObject("UICamera") { tag = "UICamera" };
        camObject.transform.position = new Vector3(1000f, 0f, -100f);
        Camera cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 360f;
        Polygon polygon = Make();
        polygon.transform.position = new Vector3(1000f, 0f, 0f);
        Assert.True(polygon.IsRaycastLocationValid(UIRig.At(-80f, -80f), cam));
        Assert.False(polygon.IsRaycastLocationValid(UIRig.At(80f, 80f), cam));
        Assert.Same(polygon.GetComponent<PolygonCollider2D>(), polygon.polygon);
        Assert.True(polygon.useLegacyMeshGeneration);
    }

    [Fact]
    public void Without_a_polygon_collider_the_image_is_never_hit_and_says_so_once()
    {
        Make(withCollider: false);
        UIRig.Click(UIRig.At(0f, 0f));
        UIRig.Click(UIRig.At(0f, 0f));
        Assert.All(PointerJournal.Entries, e => Assert.StartsWith("Back:", e));
        Assert.Single(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("polygon collider"));
    }
}
