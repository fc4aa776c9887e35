/*
 * Builds a model with a straight chain of bones for tests of the dynamic-bone controller. The
 * constructor creates the transforms, Chain makes a controller that starts at the root bone, Drive
 * hands that controller to a component on the model, and Frames then steps the engine by a fixed
 * time.
 */
using Engine;

namespace Client.Tests.Render.Showcase;

/// <summary>A model object with a root bone and a hanging chain of unit bones below it, plus an optional branch.</summary>
internal sealed class SpringChainRig
{
    public readonly GameObject Model = new("model");
    public readonly Transform Root;
    public readonly List<Transform> Bones = new();
    public Transform? Branch;

    public SpringChainRig(int bones, bool branch = false)
    {
        Root = Make("root", Model.transform, Vector3.zero);
        Transform parent = Root;
        for (int i = 0; i < bones; i++)
        {
            // Each bone is the child of the one before, so the offsets add up: with 3 bones the
            // last stands 3 units below the root.
            parent = Make("bone" + i, parent, new Vector3(0f, -1f, 0f));
            Bones.Add(parent);
        }
        // The branch hangs from the first bone, so it needs a chain of at least one; with none,
        // the index throws.
        if (branch)
            Branch = Make("branch", Bones[0], new Vector3(1f, 0f, 0f));
    }

    private static Transform Make(string name, Transform parent, Vector3 local)
    {
        Transform t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    public DynamicBoneCtrl Chain(DynamicBoneCtrl.MaterialElasticity mode = DynamicBoneCtrl.MaterialElasticity.SoftBone)
    {
        var c = new DynamicBoneCtrl(Model.transform) { _rootBone = Root, _simulateMatMass = mode };
        return c;
    }

    public DynamicBoneCtrlMono Drive(DynamicBoneCtrl chain)
    {
        DynamicBoneCtrlMono mono = Model.AddComponent<DynamicBoneCtrlMono>();
        mono.AddDynamicBone(chain);
        return mono;
    }

    public static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
            Runtime.Step(dt);
    }
}
