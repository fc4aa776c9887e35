using Engine.Tests.Core;

namespace Engine.Tests.Render;

/// <summary>Skinning without a window: bind poses from the mesh format, and the bent mesh baked in the renderer's space.</summary>
public sealed class SkinnedMeshTests : EngineTestBase
{
    [Fact]
    public void The_mesh_format_reads_bind_poses_row_by_row_and_refuses_a_partial_one()
    {
        Mesh m = MeshAsset.Read(@"{ ""vertices"": [0, 0, 0], ""boneIndices"": [1, 0, 0, 0], ""boneWeights"": [1, 0, 0, 0],
            ""bindposes"": [1, 0, 0, 0,  0, 1, 0, 0,  0, 0, 1, 0,  0, 0, 0, 1,   1, 0, 0, 5,  0, 1, 0, -2,  0, 0, 1, 0,  0, 0, 0, 1] }", "m")!;
        Assert.Equal(2, m.bindposes.Length);
        Assert.Equal(new Vector3(5f, -2f, 0f), m.bindposes[1].MultiplyPoint3x4(Vector3.zero));
        Assert.Equal(1, m.boneWeights[0].boneIndex0);
        Assert.Null(MeshAsset.Read(@"{ ""vertices"": [0, 0, 0], ""bindposes"": [1, 0, 0] }", "bad"));
        Assert.True(Debug.Contains(LogType.Error, "sixteen numbers per bone"));
    }

    [Fact]
    public void A_baked_mesh_holds_the_bent_vertices_in_the_renderers_space()
    {
        var root = new GameObject("Strip");
        root.transform.position = new Vector3(10f, 0f, 0f);
        Transform low = new GameObject("low").transform, high = new GameObject("high").transform;
        low.SetParent(root.transform, false);
        high.SetParent(root.transform, false);
        low.localPosition = new Vector3(0f, -2f, 0f);
        high.localPosition = new Vector3(0f, 2f, 0f);
        SkinnedMeshRenderer smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = SkinnedAndTextPixelTests.StripMesh();
        smr.bones = new[] { low, high };
        var baked = new Mesh();

        smr.BakeMesh(baked);
        Assert.Equal(smr.sharedMesh!.vertices, baked.vertices); // at the bind pose nothing bends

        high.localRotation = Quaternion.Euler(0f, 0f, 90f); // the top row turns about the top bone: x becomes -y
        smr.BakeMesh(baked);
        Vector3[] v = baked.vertices;
        AssertNear(new Vector3(-0.25f, -2f, 0f), v[0]);
        AssertNear(new Vector3(0f, 1.75f, 0f), v[4]);
        AssertNear(new Vector3(0f, 2.25f, 0f), v[5]);
        AssertNear(new Vector3(0.875f, 0.875f, 0f), v[2]); // half where it was, (-0.25, 0), half turned with the top bone, (2, 1.75)
        Assert.Equal(smr.sharedMesh.triangles, baked.triangles);
        Assert.InRange(smr.bounds.center.x, 9.5f, 10.5f);

        smr.bones = Array.Empty<Transform>(); // no bones: every share stays where the object holds it
        smr.BakeMesh(baked);
        Assert.Equal(smr.sharedMesh.vertices, baked.vertices);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
