using Engine;

namespace Client;

/// <summary>
/// One spring-bone chain: the bones under a root simulated as Verlet particles that are pulled toward the animated
/// pose, kept at their rest lengths, pushed out of colliders and optionally held in a plane; the bones then follow
/// the particles. Built once by <see cref="Start"/>, then driven every frame by its component.
/// </summary>
[Serializable]
public partial class DynamicBoneCtrl
{
    public MaterialElasticity _simulateMatMass;
    /// <summary>Kept in the chain; the step runs once per frame whatever the rate.</summary>
    public float _updateRate;
    public Transform? _rootBone;
    /// <summary>Kept in the chain; the particles take their damping from the material mode.</summary>
    public float _damping;
    /// <summary>Pull toward the animated pose, clamped to 0..1.</summary>
    public float _elasticity;
    /// <summary>Kept in the chain; the particles take their stiffness from the material mode.</summary>
    public float _stiffness;
    /// <summary>Collision radius of every particle (negative counts as 0).</summary>
    public float _radius;
    /// <summary>Added to every non-root particle each step, world space.</summary>
    public Vector3 _force;
    public List<DynamicBoneCollider?>? _colliders;
    /// <summary>Child bones left out, with everything below them.</summary>
    public List<Transform?>? _exclusions;
    public FreezeAxis _freezeAxis;
    /// <summary>Length of the extra end particle beyond each leaf, as a multiple of the leaf's own bone.</summary>
    public float _simulateEndLength;
    /// <summary>Offset of the extra end particle when <see cref="_simulateEndLength"/> is not positive.</summary>
    public Vector3 _simulateEndOffset;
    /// <summary>The moving object whose travel and spin drive the chain.</summary>
    public Transform? transform;
    public Vector3 _objMoveVec;
    public Vector3 _objPrevPos;
    public float _boneTotalLength;
    public float _timer;
    public float _lastRot;
    public float _spinDampingFactor;
    public List<BoneParticle> _boneParticleList = new();

    public DynamicBoneCtrl() => Init();

    public DynamicBoneCtrl(Transform? trans)
    {
        Init();
        transform = trans;
    }

    /// <summary>Puts every chain value back to its default.</summary>
    public void Init()
    {
        _simulateMatMass = MaterialElasticity.SoftBone;
        _updateRate = 60f;
        _rootBone = null;
        _damping = 0.1f;
        _elasticity = 0.1f;
        _stiffness = 0f;
        _radius = 0f;
        _force = Vector3.zero;
        _colliders = null;
        _exclusions = null;
        _freezeAxis = FreezeAxis.None;
        _simulateEndLength = 0f;
        _simulateEndOffset = Vector3.zero;
        _objMoveVec = Vector3.zero;
        _objPrevPos = Vector3.zero;
        _boneTotalLength = 0f;
        _timer = 0f;
        _lastRot = 0f;
        _spinDampingFactor = 1f;
        _boneParticleList.Clear();
    }

    public void SetDamping(float damping) => _damping = damping;
    public void SetStiffness(float stiff) => _stiffness = stiff;
    public void SetElasticity(float elasiticity) => _elasticity = elasiticity;
    public void SetSimulateMaterialMass(MaterialElasticity matEl) => _simulateMatMass = matEl;
    public void InitBoneTree(Transform? boneTreeRoot) => _rootBone = boneTreeRoot;

    public void FilterBoneTree(Transform? exclusive)
    {
        _exclusions ??= new List<Transform?>();
        _exclusions.Add(exclusive);
    }

    public void InitSoftBodyDynamicBone(MaterialElasticity matEl, Transform? boneTreeRoot, Transform? exclusive) =>
        InitCustomDynamicBone(matEl, boneTreeRoot, exclusive, 0.1f, 0.1f, 0.1f);

    public void InitClothDynamicBone(MaterialElasticity matEl, Transform? boneTreeRoot, Transform? exclusive) =>
        InitCustomDynamicBone(matEl, boneTreeRoot, exclusive, 0.5f, 0.05f, 0f);

    public void InitCustomDynamicBone(MaterialElasticity matEl, Transform? boneTreeRoot, Transform? exclusive,
        float damping, float elasticity, float stiffness)
    {
        _damping = damping;
        _elasticity = elasticity;
        _stiffness = stiffness;
        _rootBone = boneTreeRoot;
        FilterBoneTree(exclusive);
        _simulateMatMass = matEl;
    }

    /// <summary>Builds the particles from the bones' current pose, with <paramref name="trans"/> as the moving object.</summary>
    public void Start(Transform trans)
    {
        transform = trans;
        _lastRot = trans.rotation.y;
        InitParticles();
    }

    private void InitParticles()
    {
        _boneParticleList.Clear();
        if (_rootBone == null || transform == null) return;
        _objPrevPos = transform.position;
        _objMoveVec = Vector3.zero;
        _boneTotalLength = 0f;
        PatchBoneParticles(_rootBone, -1, 0f);

        foreach (BoneParticle p in _boneParticleList)
        {
            p.radius = Mathf.Max(_radius, 0f);
            float a = 1f;
            switch (_simulateMatMass)
            {
                case MaterialElasticity.SoftBone:
                    p.massWeight = 1f;
                    p.damping = 0.1f;
                    p.stiffness = 0.1f;
                    break;
                case MaterialElasticity.Cloth:
                    // A chain of no length, or a bone on its parent's position, would divide by zero here.
                    p.massWeight = _boneTotalLength > 0f ? p.boneLength / _boneTotalLength : 1f;
                    p.damping = p.massWeight * 0.5f;
                    p.stiffness = 0f;
                    a = p.massWeight > 0f ? 1f / p.massWeight : 1f;
                    break;
            }
            p.elasiticity = Mathf.Clamp01(a * Mathf.Clamp01(_elasticity));
        }
    }

    private void PatchBoneParticles(Transform? bone, int parentIndex, float boneLength)
    {
        var p = new BoneParticle { transform = bone, parentIndex = parentIndex };
        if (bone != null)
        {
            p.pos = p.prePos = bone.position;
            p.iniLocalPos = bone.localPosition;
            p.iniLocalRot = bone.localRotation;
        }
        else
        {
            Transform pb = _boneParticleList[parentIndex].transform!;
            Transform? grand = pb.parent;
            if (_simulateEndLength > 0f && grand != null)
                p.endOffset = pb.InverseTransformPoint(pb.position * 2f - grand.position) * _simulateEndLength;
            else if (_simulateEndLength > 0f)
                p.endOffset = new Vector3(_simulateEndLength, 0f, 0f);
            else
                p.endOffset = pb.InverseTransformPoint(pb.position + transform!.rotation * _simulateEndOffset);
            p.pos = p.prePos = pb.TransformPoint(p.endOffset);
        }

        if (parentIndex >= 0)
        {
            boneLength += Vector3.Distance(_boneParticleList[parentIndex].transform!.position, p.pos);
            p.boneLength = boneLength;
            _boneTotalLength = Mathf.Max(_boneTotalLength, boneLength);
        }

        int index = _boneParticleList.Count;
        _boneParticleList.Add(p);
        if (bone == null) return;

        for (int i = 0; i < bone.childCount; i++)
        {
            Transform child = bone.GetChild(i);
            if (_exclusions != null && _exclusions.Contains(child)) continue;
            PatchBoneParticles(child, index, boneLength);
        }
        if (bone.childCount == 0 && (_simulateEndLength > 0f || _simulateEndOffset != Vector3.zero))
            PatchBoneParticles(null, index, boneLength);
    }

    /// <summary>Puts every bone back to its pose at build time, so that the animation poses the chain afresh.</summary>
    public void InitTransforms()
    {
        foreach (BoneParticle p in _boneParticleList)
        {
            if (p.transform == null) continue;
            p.transform.localPosition = p.iniLocalPos;
            p.transform.localRotation = p.iniLocalRot;
        }
    }

    /// <summary>Derives the cloth's damping scale from how fast the object spins about y.</summary>
    public void CalculateSpinAngleSpeed() => CalculateSpinAngleSpeed(Time.deltaTime);

    public void CalculateSpinAngleSpeed(float frameTime)
    {
        if (transform == null) return;
        float y = transform.rotation.y;
        if (_simulateMatMass != MaterialElasticity.Cloth)
            _spinDampingFactor = 1f;
        else if (frameTime > 0f)   // a paused frame keeps the previous factor instead of dividing by zero
            _spinDampingFactor = 1f + (0.25f - 1f) * (Mathf.Abs((_lastRot - y) / frameTime) / 10f);
        _lastRot = y;
    }

    /// <summary>Runs one simulation step and moves the bones to the particles.</summary>
    public void UpdateBones(float simulateTime)
    {
        if (_rootBone == null || transform == null || _boneParticleList.Count == 0) return;
        Vector3 objPos = transform.position;
        _objMoveVec = objPos - _objPrevPos;
        _objPrevPos = objPos;
        Integrate();
        SolveConstraints();
        ApplyParticlesToTransforms();
    }

    private void Integrate()
    {
        foreach (BoneParticle p in _boneParticleList)
        {
            if (p.parentIndex < 0)
            {
                p.prePos = p.pos;
                p.pos = p.transform!.position;
                continue;
            }
            Vector3 v = p.pos - p.prePos;
            p.prePos = p.pos + _objMoveVec;
            p.pos += v * (1f - p.damping * _spinDampingFactor) + _force + _objMoveVec;
        }
    }

    private void SolveConstraints()
    {
        for (int i = 1; i < _boneParticleList.Count; i++)
        {
            BoneParticle p = _boneParticleList[i];
            BoneParticle q = _boneParticleList[p.parentIndex];
            Transform qb = q.transform!;
            Vector3 local = p.transform != null ? p.transform.localPosition : p.endOffset;
            float restLength = p.transform != null
                ? Vector3.Distance(qb.position, p.transform.position)
                : qb.localToWorldMatrix.MultiplyVector(p.endOffset).magnitude;

            KeepShape(p, q, qb, local, restLength);
            Collide(p);
            Freeze(p, q, qb);

            Vector3 d = q.pos - p.pos;
            float len = d.magnitude;
            if (len > 0f)
                p.pos += d * ((len - restLength) / len);
        }
    }

    private static void KeepShape(BoneParticle p, BoneParticle q, Transform qb, Vector3 local, float restLength)
    {
        float k = Mathf.Lerp(1f, p.stiffness, p.massWeight);
        if (k <= 0f && p.elasiticity <= 0f) return;
        Matrix4x4 m = qb.localToWorldMatrix;
        m.SetColumn(3, new Vector4(q.pos.x, q.pos.y, q.pos.z, 1f));
        Vector3 target = m.MultiplyPoint3x4(local);
        p.pos += (target - p.pos) * p.elasiticity;
        if (k <= 0f) return;
        Vector3 d = target - p.pos;
        float len = d.magnitude;
        float allowed = 2f * (1f - k) * restLength;
        if (len > allowed)
            p.pos += d * ((len - allowed) / len);
    }

    private void Collide(BoneParticle p)
    {
        if (_colliders == null) return;
        foreach (DynamicBoneCollider? c in _colliders)
        {
            if (c != null && c.enabled)
                c.Collide(ref p.pos, p.radius);
        }
    }

    private void Freeze(BoneParticle p, BoneParticle q, Transform qb)
    {
        Vector3 normal;
        switch (_freezeAxis)
        {
            case FreezeAxis.X: normal = qb.right; break;
            case FreezeAxis.Y: normal = qb.up; break;
            case FreezeAxis.Z: normal = qb.forward; break;
            default: return;
        }
        p.pos -= normal * Vector3.Dot(p.pos - q.pos, normal);
    }

    private void ApplyParticlesToTransforms()
    {
        for (int i = 1; i < _boneParticleList.Count; i++)
        {
            BoneParticle p = _boneParticleList[i];
            BoneParticle q = _boneParticleList[p.parentIndex];
            Transform qb = q.transform!;
            if (qb.childCount <= 1)
            {
                Vector3 local = p.transform != null ? p.transform.localPosition : p.endOffset;
                Vector3 from = qb.TransformDirection(local);
                Vector3 to = p.pos - q.pos;
                if (from.sqrMagnitude > 0f && to.sqrMagnitude > 0f)
                    qb.rotation = Quaternion.FromToRotation(from, to) * qb.rotation;
            }
            if (p.transform != null)
                p.transform.position = p.pos;
        }
    }
}
