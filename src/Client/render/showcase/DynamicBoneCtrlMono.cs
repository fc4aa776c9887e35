using Engine;

namespace Client;

/// <summary>
/// Drives a model's spring-bone chains: builds them on its first frame, resets their bones to the rest pose each
/// frame so the animation poses them afresh, and simulates them late in the frame. Chains added after the first
/// frame are not built.
/// </summary>
public class DynamicBoneCtrlMono : ScriptBehaviour
{
    public List<DynamicBoneCtrl?>? _ctrls;

    public void AddDynamicBone(DynamicBoneCtrl? ctrl)
    {
        if (ctrl == null) return;
        _ctrls ??= new List<DynamicBoneCtrl?>();
        _ctrls.Add(ctrl);
    }

    public void AddDynamicBone(DynamicBoneCtrl?[]? ctrlList)
    {
        if (ctrlList == null) return;
        _ctrls ??= new List<DynamicBoneCtrl?>();
        _ctrls.AddRange(ctrlList);
    }

    /// <summary>
    /// Adds a chain from a script: the bones under <paramref name="root"/> in the given material mode (0 soft bone,
    /// 1 cloth) with an end particle of <paramref name="endLength"/> bones beyond each leaf. Built on the first frame.
    /// </summary>
    public DynamicBoneCtrl? AddChain(Transform? root, int mode, float elasticity, float endLength)
    {
        if (root == null) return null;
        var chain = new DynamicBoneCtrl(transform)
        {
            _rootBone = root,
            _simulateMatMass = (DynamicBoneCtrl.MaterialElasticity)mode,
            _elasticity = elasticity,
            _simulateEndLength = endLength,
        };
        AddDynamicBone(chain);
        return chain;
    }

    public void RemoveDynamicBone(DynamicBoneCtrl? ctrl)
    {
        if (ctrl != null) _ctrls?.Remove(ctrl);
    }

    public void ClearDynamicBoneList() => _ctrls?.Clear();

    public DynamicBoneCtrl?[]? GetDynamicBoneList() => _ctrls == null || _ctrls.Count == 0 ? null : _ctrls.ToArray();

    private void Start()
    {
        if (_ctrls == null) return;
        foreach (DynamicBoneCtrl? c in _ctrls)
            c?.Start(transform);
    }

    private void Update()
    {
        if (_ctrls == null) return;
        foreach (DynamicBoneCtrl? c in _ctrls)
        {
            if (c == null) continue;
            c.InitTransforms();
            c.CalculateSpinAngleSpeed();
        }
    }

    private void LateUpdate()
    {
        if (_ctrls == null) return;
        float dt = Time.deltaTime;
        foreach (DynamicBoneCtrl? c in _ctrls)
            c?.UpdateBones(dt);
    }

    private void OnDestroy()
    {
        _ctrls?.Clear();
        _ctrls = null;
    }
}
