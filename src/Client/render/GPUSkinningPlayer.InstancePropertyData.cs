using Engine;

namespace Client;

public partial class GPUSkinningPlayer
{
    /// <summary>The values of one character that its package gathers for the instanced draw.</summary>
    public class InstancePropertyData
    {
        /// <summary>Drawn as "_WaterSwitch".</summary>
        public int instanceWaterSwtich;
        /// <summary>Drawn as "_Color".</summary>
        public Color instanceCol = new(0f, 0f, 0f, 1f);
        /// <summary>(cross-fade frame or −1, first pixel of the clip left, blend factor, 0); "_FrameIndexWithBlend".</summary>
        public Vector4 instanceFrameCrossFadeData;
        /// <summary>(frame, first pixel of the current clip, 0, 0); "_FrameIndex".</summary>
        public Vector4 instanceFrameNormalData;
        /// <summary>False draws the character with a zero matrix.</summary>
        public bool isRendering = true;
    }
}
