using Engine;

namespace Client;

public partial class GPUInstancingMgr
{
    /// <summary>
    /// The instances of one mesh with one material, cut into batches of at most <see cref="maxInstanceCount"/>.
    /// Each batch has a matrix list refilled every frame (emptied, never reallocated) and one value in
    /// <see cref="shaderVariableList"/>; the property block serves every batch.
    /// </summary>
    public class GPUInstancePackage
    {
        public int maxInstanceCount = MaxInstancesPerBatch;
        public string packageName = "";
        public Material? mat;
        public Mesh? mesh;
        public List<List<Matrix4x4>> worldMats = new();
        public int currentInstanceCount;
        public int packageInstanceCount;
        public int batchCount = 1;
        public MaterialPropertyBlock mpb = new();
        public List<float> shaderVariableList = new();

        /// <summary>Set when the package leaves the manager's map; trackers holding it then look the name up again.</summary>
        internal bool Dropped;

        /// <summary>The matrix list of a batch, appending empty lists up to it.</summary>
        internal List<Matrix4x4> Batch(int index)
        {
            while (worldMats.Count <= index)
                worldMats.Add(new List<Matrix4x4>(maxInstanceCount));
            return worldMats[index];
        }
    }
}
