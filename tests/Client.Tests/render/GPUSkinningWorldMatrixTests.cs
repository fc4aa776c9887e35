/*
 * Places a GPU-skinned character under a holder object, gathers its instance data directly instead
 * of stepping a frame, and compares the resulting matrices with the character's transform. The one
 * test runs once for each row of Parents, on a fixture built with the test object and released in
 * Dispose.
 */
using Engine;

namespace Client.Tests.Render;

/// <summary>The per-instance matrix of the instanced draw is the character's world transform, parents included.</summary>
public sealed class GPUSkinningWorldMatrixTests : IDisposable
{
    private readonly SkinningFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public static TheoryData<string, Vector3, Vector3, Vector3> Parents => new()
    {
        { "no parent transform", Vector3.zero, Vector3.zero, Vector3.one },
        { "parent scaled", new Vector3(10, 0, 20), Vector3.zero, new Vector3(90, 90, 90) },
        { "parent turned and scaled", new Vector3(-5, 3, 7), new Vector3(0, 90, 0), new Vector3(2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void The_instance_matrix_is_the_characters_world_matrix(string why, Vector3 at, Vector3 euler, Vector3 scale)
    {
        (GPUSkinningAnimation a, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        var parent = new GameObject("Holder");
        parent.transform.position = at;
        parent.transform.rotation = Quaternion.Euler(euler.x, euler.y, euler.z);
        parent.transform.localScale = scale;
        GPUSkinningPlayerMono hero = _fx.Character("hero", a, raw);
        // The character keeps its local values when attached, so the holder's transform acts on it
        // in full. In the "parent scaled" row, local (1, 0, 2) becomes world (10 + 90, 0, 20 +
        // 180) = (100, 0, 200).
        hero.transform.SetParent(parent.transform, false);
        hero.transform.localPosition = new Vector3(1, 0, 2);
        hero.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        GPUSkinningPlayerResources res = hero.Player!.Resources;

        res.GatherInstanceData();

        Matrix4x4 expected = hero.transform.localToWorldMatrix, actual = res.RenderData.worldMats[0];
        for (int c = 0; c < 4; c++)
        {
            Vector4 e = expected.GetColumn(c), g = actual.GetColumn(c);
            Assert.True((e - g).magnitude < 1e-3f, $"{why}: column {c} is {g}, not {e}");
        }
        // The shadow matrix shares the position and the x scale (90 * 0.5 = 45 in the "parent
        // scaled" row), but its y axis stays 0.15 long whatever the scale.
        Vector3 lossy = hero.transform.lossyScale;
        Matrix4x4 shadow = res.RenderData.shadowWorldMats[0];
        Assert.Equal(lossy.x, ((Vector3)shadow.GetColumn(0)).magnitude, 3);
        Assert.Equal(0.15f, ((Vector3)shadow.GetColumn(1)).magnitude, 3);
        Assert.Equal(expected.GetColumn(3), shadow.GetColumn(3));
    }
}
