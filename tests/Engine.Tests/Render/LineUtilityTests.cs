/*
 * Checks line simplification on plain point lists, with output as indices or as points, and on a
 * line renderer that changes its own positions. Output lists are reused between calls on purpose,
 * since each call must replace what they hold.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Render;

public sealed class LineUtilityTests : EngineTestBase
{
    [Fact]
    public void Points_within_the_tolerance_of_the_line_are_dropped_and_the_ends_and_corners_stay()
    {
        var line = new List<Vector3> { new(0, 0, 0), new(1, 0.05f, 0), new(2, 0, 0), new(3, 1, 0), new(4, 2.02f, 0), new(5, 3, 0) };
        var keep = new List<int>();
        LineUtility.Simplify(line, 0.1f, keep);
        // Point 1 is 0.05 off the line from 0 to 2, and points 3 and 4 are at most about 0.014 off
        // the line from 2 to 5, all within 0.1.
        Assert.Equal([0, 2, 5], keep);
        // The entry already in the list must be gone from the result.
        var points = new List<Vector3> { Vector3.one };
        LineUtility.Simplify(line, 0.01f, points);
        Assert.Equal([line[0], line[1], line[2], line[4], line[5]], points);
        LineUtility.Simplify(line, 0f, keep);
        Assert.Equal(6, keep.Count);

        // Exactly straight points are dropped even at tolerance 0, as their distance does not
        // exceed it.
        var flat = new List<Vector2> { new(0, 0), new(1, 0), new(2, 0) };
        var flatOut = new List<Vector2>();
        LineUtility.Simplify(flat, 0f, flatOut);
        Assert.Equal([flat[0], flat[2]], flatOut);
        LineUtility.Simplify(new List<Vector2> { new(1, 1) }, 1f, flatOut);
        Assert.Single(flatOut);
    }

    [Fact]
    public void A_line_renderer_simplifies_its_own_points()
    {
        var lr = new GameObject("l").AddComponent<LineRenderer>();
        lr.positionCount = 4;
        lr.SetPositions([new(0, 0, 0), new(1, 0, 0), new(2, 0.001f, 0), new(2, 5, 0)]);
        lr.Simplify(0.01f);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(2, 0.001f, 0), new Vector3(2, 5, 0)], lr.positions);
    }
}
