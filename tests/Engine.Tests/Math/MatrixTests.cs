/*
 * Fixes the conventions of Matrix4x4 that other code depends on: column vectors, products that
 * apply the right-hand factor first, column-major linear indexing, and projections that look down
 * minus z. Most expected values are small enough to work out by hand. The product test alone
 * demands bit equality with a formula; the inverse and projection checks allow for rounding.
 */
using Engine;

namespace Engine.Tests.Math;

public class MatrixTests
{
    [Fact]
    public void TRS_scales_then_rotates_then_moves()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        // Forward (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved to (12, 0, 0).
        // Another order of the three steps would land elsewhere.
        MathAssert.Near(new Vector3(12f, 0f, 0f), m.MultiplyPoint(Vector3.forward));
        MathAssert.Near(new Vector3(12f, 0f, 0f), m.MultiplyPoint3x4(Vector3.forward));
        // A direction takes the scale and rotation but not the translation.
        MathAssert.Near(new Vector3(2f, 0f, 0f), m.MultiplyVector(Vector3.forward));
        MathAssert.Near(new Vector3(2f, 2f, 2f), m.lossyScale);
        MathAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), m.rotation);
        Assert.Equal(10f, m.GetColumn(3).x);
        Assert.Equal(m.m03, m[0, 3]);
        // Linear indices run down the columns, so row 0 of column 3 is 3 * 4 + 0 = 12.
        Assert.Equal(m.m03, m[12]);
    }

    /// <summary>Every element of a product is the row-by-column sum taken in order, to the last bit (cached world
    /// matrices and freshly built ones must agree exactly).</summary>
    [Fact]
    public void Product_elements_are_the_row_by_column_sums_to_the_bit()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(7);
        for (int n = 0; n < 50; n++)
        {
            Matrix4x4 a = default, b = default;
            for (int i = 0; i < 16; i++)
            {
                a[i] = (float)(random.NextDouble() * 200 - 100);
                b[i] = (float)(random.NextDouble() * 2 - 1);
            }
            Matrix4x4 p = a * b;
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++)
                    Assert.Equal(a[row, 0] * b[0, col] + a[row, 1] * b[1, col] + a[row, 2] * b[2, col] + a[row, 3] * b[3, col], p[row, col]);
        }
    }

    [Fact]
    public void Product_composes_right_to_left()
    {
        Matrix4x4 move = Matrix4x4.Translate(new Vector3(0f, 5f, 0f));
        Matrix4x4 turn = Matrix4x4.Rotate(Quaternion.Euler(0f, 0f, 90f));
        // turn first, then move
        MathAssert.Near(new Vector3(0f, 6f, 0f), (move * turn).MultiplyPoint(Vector3.right));
        // move first, then turn
        MathAssert.Near(new Vector3(-5f, 1f, 0f), (turn * move).MultiplyPoint(Vector3.right));
        // With w = 1 the vector is treated as a point, so the translation counts; with w = 0 it
        // would drop out.
        Vector4 v = (move * turn) * new Vector4(1f, 0f, 0f, 1f);
        MathAssert.Near(new Vector3(0f, 6f, 0f), (Vector3)v);
    }

    /// <summary>
    /// Covers rigid, unevenly scaled and projective matrices, so an inverse that assumes a plain
    /// rotation and translation, or a last row of (0, 0, 0, 1), fails on some of them.
    /// </summary>
    public static TheoryData<Matrix4x4> Invertible => new()
    {
        Matrix4x4.identity,
        Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), new Vector3(1f, 2f, 0.5f)),
        Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f),
        Matrix4x4.Ortho(-8f, 8f, -4.5f, 4.5f, 0.1f, 100f),
        Matrix4x4.LookAt(new Vector3(3f, 4f, 5f), Vector3.zero, Vector3.up),
    };

    [Theory]
    [MemberData(nameof(Invertible))]
    public void Inverse_round_trips(Matrix4x4 m)
    {
        MathAssert.Near(Matrix4x4.identity, m * m.inverse, 1e-3f);
        MathAssert.Near(Matrix4x4.identity, m.inverse * m, 1e-3f);
        // Transposing just moves elements, so twice must restore them exactly, hence the zero
        // tolerance.
        MathAssert.Near(m, m.transpose.transpose, 0f);
    }

    [Fact]
    public void Singular_matrix_inverts_to_zero()
    {
        // A zero scale on y flattens space and has no inverse; the result is the zero matrix, not
        // an exception or NaN values.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
        MathAssert.Near(0f, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).determinant);
        MathAssert.Near(6f, Matrix4x4.Scale(new Vector3(1f, 2f, 3f)).determinant);
    }

    [Fact]
    public void Transpose_swaps_rows_and_columns()
    {
        Matrix4x4 m = Matrix4x4.Translate(new Vector3(1f, 2f, 3f));
        Matrix4x4 t = m.transpose;
        // The translation sits in column 3, so after transposing it lies in row 3: m03 becomes m30
        // and m23 becomes m32.
        Assert.Equal(1f, t.m30);
        Assert.Equal(3f, t.m32);
        Assert.Equal(m.GetRow(0), t.GetColumn(0));
    }

    [Fact]
    public void Perspective_maps_the_near_and_far_planes_of_a_view_looking_down_minus_z()
    {
        // Depth runs from -1 at the near plane to 1 at the far plane. This relies on MultiplyPoint
        // dividing by w, which equals the distance in front of the viewer: at z = -10 it is 10.
        Matrix4x4 p = Matrix4x4.Perspective(90f, 2f, 1f, 10f);
        MathAssert.Near(-1f, p.MultiplyPoint(new Vector3(0f, 0f, -1f)).z);
        MathAssert.Near(1f, p.MultiplyPoint(new Vector3(0f, 0f, -10f)).z);
        // 90° vertical fov: at depth 1 the top edge is y = 1; aspect 2: the right edge is x = 2
        MathAssert.Near(new Vector3(1f, 1f, -1f), p.MultiplyPoint(new Vector3(2f, 1f, -1f)));
    }

    [Fact]
    public void Ortho_maps_the_box_to_the_unit_cube()
    {
        // Near and far are distances along minus z, so the box spans z from -1 to -11. The two
        // opposite corners fix scale and offset on all three axes.
        Matrix4x4 o = Matrix4x4.Ortho(-4f, 4f, -2f, 2f, 1f, 11f);
        MathAssert.Near(new Vector3(-1f, -1f, -1f), o.MultiplyPoint(new Vector3(-4f, -2f, -1f)));
        MathAssert.Near(new Vector3(1f, 1f, 1f), o.MultiplyPoint(new Vector3(4f, 2f, -11f)));
    }

    [Fact]
    public void LookAt_places_an_object_facing_the_target()
    {
        // The result places an object, with its local +z towards the target; it is not a view
        // matrix, which would be the inverse kind of mapping and look down minus z.
        Matrix4x4 m = Matrix4x4.LookAt(new Vector3(0f, 0f, -10f), Vector3.zero, Vector3.up);
        MathAssert.Near(new Vector3(0f, 0f, -10f), m.MultiplyPoint(Vector3.zero));
        MathAssert.Near(Vector3.forward, m.MultiplyVector(Vector3.forward));
        Matrix4x4 side = Matrix4x4.LookAt(Vector3.zero, new Vector3(5f, 0f, 0f), Vector3.up);
        MathAssert.Near(Vector3.right, side.MultiplyVector(Vector3.forward));
        // With forward on +x and up on +y, the right side is up cross forward, which is minus z.
        MathAssert.Near(Vector3.back, side.MultiplyVector(Vector3.right));
    }
}
