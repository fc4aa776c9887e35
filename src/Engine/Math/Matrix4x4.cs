/*
 * Builds transform and projection matrices, combines them, applies them to points, directions and
 * planes, and takes them apart again. The builders fill a local value and return it, so an
 * existing matrix changes only through its fields, the indexer setters, SetColumn, SetRow or
 * SetTRS. Row and column access, transpose, equality, hashing and text all go through the flat
 * indexer, while the products and the inverse name the fields directly. LookAt passes through
 * Quaternion and TRS, and rotation goes back through Quaternion.FromBasis. TransformPlane builds
 * on inverse and handles its zero result for a singular matrix.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A 4×4 float matrix, fields mRC (row R, column C), acting on column vectors: <c>p' = M × (p, 1)</c>. The flat
/// index runs column by column (index = row + 4 × column). TRS builds translate × rotate × scale, so a matrix of a
/// child is parent × child. <see cref="Perspective"/> and <see cref="Ortho"/> build clip matrices in the OpenGL
/// style (depth -1..1) for a view space that looks down -z; a camera's world-to-view matrix flips z to get there.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// Declared column by column, so the sequential struct layout matches the flat index;
    /// reordering the fields would change the memory image of the matrix.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    /// <summary>A matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m01 = column1.x; m02 = column2.x; m03 = column3.x;
        m10 = column0.y; m11 = column1.y; m12 = column2.y; m13 = column3.y;
        m20 = column0.z; m21 = column1.z; m22 = column2.z; m23 = column3.z;
        m30 = column0.w; m31 = column1.w; m32 = column2.w; m33 = column3.w;
    }

    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity
    {
        get
        {
            Matrix4x4 m = default;
            m.m00 = 1f; m.m11 = 1f; m.m22 = 1f; m.m33 = 1f;
            return m;
        }
    }

    public float this[int row, int column]
    {
        // Row 1, column 3 gives 1 + 3 × 4 = 13, which is m13. Only the combined index is
        // range-checked, so callers must keep row and column each in 0..3.
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index " + index);
            }
        }
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x; this[1, index] = column.y; this[2, index] = column.z; this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x; this[index, 1] = row.y; this[index, 2] = row.z; this[index, 3] = row.w;
    }

    /// <summary>
    /// Exact comparison without tolerance: a product that should cancel out but carries rounding
    /// error does not count as identity.
    /// </summary>
    public readonly bool isIdentity => this == identity;

    /// <summary>
    /// The right operand acts first on a vector: (a * b) * v equals a * (b * v) up to rounding, so
    /// swapping the operands generally changes the result.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        // Element (row, column) is the sum over k of a(row, k) * b(k, column), added in k order.
        Matrix4x4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// Uses v.w as given and does no divide: w = 1 picks up the translation column, w = 0 leaves it
    /// out.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>Transforms a point with the projective divide by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        // With w at zero there is no finite point to divide down to, so the undivided x, y, z are
        // returned instead of infinities or NaN.
        if (w == 0f) return new Vector3(x, y, z);
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by an affine matrix (the bottom row ignored).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Transforms a direction (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public static Matrix4x4 Translate(Vector3 v)
    {
        Matrix4x4 m = identity;
        m.m03 = v.x; m.m13 = v.y; m.m23 = v.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 v)
    {
        Matrix4x4 m = default;
        m.m00 = v.x; m.m11 = v.y; m.m22 = v.z; m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Expands the same terms as Quaternion's product with a vector, and expects a unit quaternion
    /// because nothing is normalised here. For +90° about y, q is about (0, 0.707, 0, 0.707), so yy
    /// = 1 and wy = 1; that gives m00 = 0, m02 = 1, m20 = -1, and (0,0,1) turns into (1,0,0).
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        Matrix4x4 m = default;
        m.m00 = 1f - (yy + zz); m.m01 = xy - wz; m.m02 = xz + wy;
        m.m10 = xy + wz; m.m11 = 1f - (xx + zz); m.m12 = yz - wx;
        m.m20 = xz - wy; m.m21 = yz + wx; m.m22 = 1f - (xx + yy);
        m.m33 = 1f;
        return m;
    }

    /// <summary>Translate × rotate × scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        Matrix4x4 m = Rotate(q);
        // Multiplying each rotation column by one scale factor equals Rotate(q) × Scale(s) without
        // a full matrix product. Scaling rows instead would apply the scale after the rotation.
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        // The translation is written last and unscaled. With no rotation, scale 2 and pos
        // (10,0,0), the point (1,0,0) lands on (12,0,0).
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    /// <summary>The rotation part of an affine matrix (scale removed from its columns).</summary>
    public readonly Quaternion rotation
    {
        get
        {
            // The columns must be made unit length first, because FromBasis expects an orthonormal
            // basis; leftover scale would distort the trace it works from.
            Vector3 c0 = new Vector3(m00, m10, m20).normalized;
            Vector3 c1 = new Vector3(m01, m11, m21).normalized;
            Vector3 c2 = new Vector3(m02, m12, m22).normalized;
            return Quaternion.FromBasis(c0, c1, c2);
        }
    }

    /// <summary>The lengths of the first three columns (always positive).</summary>
    public readonly Vector3 lossyScale => new(
        new Vector3(m00, m10, m20).magnitude, new Vector3(m01, m11, m21).magnitude, new Vector3(m02, m12, m22).magnitude);

    public readonly Matrix4x4 transpose
    {
        get
        {
            // Starts from default because the indexer setter can be called only on a fully
            // assigned struct.
            Matrix4x4 t = default;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    t[c, r] = this[r, c];
            return t;
        }
    }

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    public readonly float determinant
    {
        get
        {
            // Expansion by 2×2 minors: s0..s5 come from the top two rows, c0..c5 from the bottom
            // two. Each s is paired with the c built from the other two columns, so s0 (columns 0,
            // 1) goes with c5 (columns 2, 3). For Scale of (2,3,4), s0 = 6 and c5 = 4, giving 24.
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    public static float Determinant(Matrix4x4 m) => m.determinant;

    /// <summary>The inverse; the zero matrix when the matrix is singular.</summary>
    public readonly Matrix4x4 inverse
    {
        get
        {
            // Works in double so that the differences of products lose less precision; only the
            // finished elements are rounded to float.
            double a00 = m00, a01 = m01, a02 = m02, a03 = m03;
            double a10 = m10, a11 = m11, a12 = m12, a13 = m13;
            double a20 = m20, a21 = m21, a22 = m22, a23 = m23;
            double a30 = m30, a31 = m31, a32 = m32, a33 = m33;
            double s0 = a00 * a11 - a10 * a01, s1 = a00 * a12 - a10 * a02, s2 = a00 * a13 - a10 * a03;
            double s3 = a01 * a12 - a11 * a02, s4 = a01 * a13 - a11 * a03, s5 = a02 * a13 - a12 * a03;
            double c5 = a22 * a33 - a32 * a23, c4 = a21 * a33 - a31 * a23, c3 = a21 * a32 - a31 * a22;
            double c2 = a20 * a33 - a30 * a23, c1 = a20 * a32 - a30 * a22, c0 = a20 * a31 - a30 * a21;
            double det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            // The cut-off is absolute, so very small scales count as singular too: a uniform scale
            // of 1e-11 has a determinant near 1e-33 and yields zero, while 1e-9 gives about 1e-27
            // and is still inverted. A NaN determinant fails this test and spreads into the
            // result.
            if (System.Math.Abs(det) < 1e-30) return zero;
            double inv = 1.0 / det;
            Matrix4x4 r = default;
            // Each element is a cofactor, taken from the transposed position, divided by the
            // determinant; the minors above are reused for all sixteen. For Scale of (2,3,4), m00
            // is 3 × 4 / 24 = 0.5.
            r.m00 = (float)((a11 * c5 - a12 * c4 + a13 * c3) * inv);
            r.m01 = (float)((-a01 * c5 + a02 * c4 - a03 * c3) * inv);
            r.m02 = (float)((a31 * s5 - a32 * s4 + a33 * s3) * inv);
            r.m03 = (float)((-a21 * s5 + a22 * s4 - a23 * s3) * inv);
            r.m10 = (float)((-a10 * c5 + a12 * c2 - a13 * c1) * inv);
            r.m11 = (float)((a00 * c5 - a02 * c2 + a03 * c1) * inv);
            r.m12 = (float)((-a30 * s5 + a32 * s2 - a33 * s1) * inv);
            r.m13 = (float)((a20 * s5 - a22 * s2 + a23 * s1) * inv);
            r.m20 = (float)((a10 * c4 - a11 * c2 + a13 * c0) * inv);
            r.m21 = (float)((-a00 * c4 + a01 * c2 - a03 * c0) * inv);
            r.m22 = (float)((a30 * s4 - a31 * s2 + a33 * s0) * inv);
            r.m23 = (float)((-a20 * s4 + a21 * s2 - a23 * s0) * inv);
            r.m30 = (float)((-a10 * c3 + a11 * c1 - a12 * c0) * inv);
            r.m31 = (float)((a00 * c3 - a01 * c1 + a02 * c0) * inv);
            r.m32 = (float)((-a30 * s3 + a31 * s1 - a32 * s0) * inv);
            r.m33 = (float)((a20 * s3 - a21 * s1 + a22 * s0) * inv);
            return r;
        }
    }

    public static Matrix4x4 Inverse(Matrix4x4 m) => m.inverse;

    /// <summary>Orthographic clip matrix: x in [left, right], y in [bottom, top], view depth -near..-far to -1..1.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        // Starting from identity keeps the bottom row at 0, 0, 0, 1, so w stays 1 and size does
        // not depend on depth. Each pair of bounds must differ, or the divisions give infinities
        // or NaN.
        Matrix4x4 m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        // With near 1 and far 11, m22 = -0.2 and m23 = -1.2, so z = -1 maps to -1 and z = -11 maps
        // to 1.
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>Perspective clip matrix from a vertical field of view in degrees; view depth -near..-far to -1..1.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Cotangent of half the angle: 90° gives f = 1, and a narrower field gives a larger f and
        // so more magnification. The angle must lie strictly between 0 and 180.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        // With near 1 and far 3, m22 = -2 and m23 = -3: z = -3 gives 3, and dividing by w = 3
        // gives 1. zNear must be above zero, since at zero every depth maps to 1.
        m.m22 = (zFar + zNear) / (zNear - zFar);
        m.m23 = 2f * zFar * zNear / (zNear - zFar);
        // Copies -z into w, so the later divide shrinks distant things; m33 has to stay 0 for
        // that.
        m.m32 = -1f;
        return m;
    }

    /// <summary>Off-centre perspective clip matrix from the near-plane rectangle.</summary>
    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = default;
        m.m00 = 2f * zNear / (right - left);
        m.m11 = 2f * zNear / (top - bottom);
        // The off-centre shift sits in the z column so that it survives the divide by w = -z. A
        // symmetric rectangle makes both shifts zero. With left 0, right 2 and near 1, the corner
        // x = 2, z = -1 gives 2 - 1 = 1.
        m.m02 = (right + left) / (right - left);
        m.m12 = (top + bottom) / (top - bottom);
        m.m22 = -(zFar + zNear) / (zFar - zNear);
        m.m23 = -2f * zFar * zNear / (zFar - zNear);
        m.m32 = -1f;
        return m;
    }

    /// <summary>
    /// The placement of an object at <paramref name="from"/> whose forward (+z) points at <paramref name="to"/>:
    /// columns right, up, forward and the position (not a view matrix; invert it for one).
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up)
    {
        // When from and to coincide, LookRotation returns identity, so the result is a plain
        // translation to from.
        Quaternion q = Quaternion.LookRotation(to - from, up);
        return TRS(from, q, Vector3.one);
    }

    public readonly Plane TransformPlane(Plane plane)
    {
        // A plane treated as a four-vector transforms by the inverse transpose, which keeps its
        // dot product with every transformed point at zero.
        Matrix4x4 it = inverse.transpose;
        Vector4 v = it * new Vector4(plane.normal.x, plane.normal.y, plane.normal.z, plane.distance);
        Vector3 n = new(v.x, v.y, v.z);
        float mag = n.magnitude;
        // The distance must be divided by the same length as the normal, because the Plane
        // constructor normalises only the normal. Under scale 2 the plane y = 1 gives v = (0, 0.5,
        // 0, -1), hence distance -2, which is y = 2. A singular matrix gives a zero normal and
        // falls back to the plane y = 0.
        return mag > 0f ? new Plane(n / mag, v.w / mag) : new Plane(Vector3.up, 0f);
    }

    public readonly bool Equals(Matrix4x4 other)
    {
        // Uses float.Equals rather than ==, so NaN matches NaN and a matrix always equals itself,
        // which hashed collections rely on.
        for (int i = 0; i < 16; i++) if (!this[i].Equals(other[i])) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);

    public override readonly int GetHashCode()
    {
        HashCode h = default;
        for (int i = 0; i < 16; i++) h.Add(this[i]);
        return h.ToHashCode();
    }

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public override readonly string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            // One line per row with tabs between values, each line ending in a newline, the last
            // one too; the invariant culture keeps the decimal point fixed.
            sb.Append(this[r, 0].ToString("F5", CultureInfo.InvariantCulture)).Append('\t')
              .Append(this[r, 1].ToString("F5", CultureInfo.InvariantCulture)).Append('\t')
              .Append(this[r, 2].ToString("F5", CultureInfo.InvariantCulture)).Append('\t')
              .Append(this[r, 3].ToString("F5", CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }
}
