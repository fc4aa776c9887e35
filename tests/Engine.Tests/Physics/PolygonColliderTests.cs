using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>The 2-D polygon's point test: a concave outline, its offset, and the object's transform.</summary>
public sealed class PolygonColliderTests : EngineTestBase
{
    // An L: the notch (1..2, 1..2) of the 2 × 2 square is cut away.
    private static readonly Vector2[] L = { new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0) };

    private static PolygonCollider2D Make(Vector3 position, float turnZ, Vector3 scale)
    {
        var go = new GameObject("Poly");
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, 0f, turnZ);
        go.transform.localScale = scale;
        PolygonCollider2D poly = go.AddComponent<PolygonCollider2D>();
        poly.points = L;
        return poly;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 1.5f, true)]   // the upright arm
    [InlineData(1.5f, 0.5f, true)]   // the lower arm
    [InlineData(1.5f, 1.5f, false)]  // inside the square's outline, but in the notch
    [InlineData(1f, 1.5f, true)]     // on an inner edge
    [InlineData(2.5f, 0.5f, false)]
    [InlineData(-0.1f, 1f, false)]
    public void A_concave_polygon_answers_inside_by_its_outline(float x, float y, bool inside)
    {
        PolygonCollider2D poly = Make(Vector3.zero, 0f, Vector3.one);
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(150f, 150f, false)] // the notch moved with the object: (100,100) + 25 × (1.5, 1.5) is (137.5, 137.5)
    [InlineData(137.5f, 137.5f, false)]
    [InlineData(112.5f, 137.5f, true)]
    [InlineData(137.5f, 112.5f, true)]
    public void The_point_is_taken_into_the_objects_own_frame(float x, float y, bool inside)
    {
        PolygonCollider2D poly = Make(new Vector3(100, 100, 5), 0f, new Vector3(25, 25, 1));
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Turning_the_object_and_moving_the_offset_move_the_outline()
    {
        // Turned 90°: local +x points along world +y (or -y); the lower arm's middle (1.5, 0.5) lands on one of them.
        PolygonCollider2D poly = Make(Vector3.zero, 90f, Vector3.one);
        Vector3 arm = poly.transform.TransformPoint(new Vector3(1.5f, 0.5f, 0f));
        Vector3 notch = poly.transform.TransformPoint(new Vector3(1.5f, 1.5f, 0f));
        Assert.True(poly.OverlapPoint(new Vector2(arm.x, arm.y)));
        Assert.False(poly.OverlapPoint(new Vector2(notch.x, notch.y)));

        poly.transform.rotation = Quaternion.identity;
        poly.offset = new Vector2(10f, 0f);
        Assert.False(poly.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(10.5f, 0.5f)));
    }

    [Fact]
    public void A_disabled_or_degenerate_polygon_contains_nothing()
    {
        PolygonCollider2D poly = Make(Vector3.zero, 0f, Vector3.one);
        poly.enabled = false;
        Assert.False(poly.OverlapPoint(new Vector2(0.5f, 0.5f)));
        poly.enabled = true;
        poly.points = new[] { new Vector2(0, 0), new Vector2(1, 1) };
        Assert.False(poly.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }
}
