using Engine;

namespace Client;

public partial class GPUSkinningPlayerResources
{
    /// <summary>The per-instance lists of one package, indexed by the character's place in the package.</summary>
    public class PackagePropertyData
    {
        public readonly List<float> waterSwitches = new();
        public readonly List<Vector4> colors = new();
        public readonly List<Vector4> frameDatasCrossFade = new();
        public readonly List<Vector4> frameDatasNormal = new();
        public readonly List<Matrix4x4> worldMats = new();
        public readonly List<Matrix4x4> shadowWorldMats = new();
        public readonly List<Vector4> shadowColors = new();
        public readonly List<float> shadowLights = new();
        /// <summary>The layer of each character's object, which its draw is on.</summary>
        public readonly List<int> layers = new();
    }
}
