using Engine;

namespace Client;

/// <summary>One entry of a staggered effect: an object and the delay before it shows.</summary>
[Serializable]
public class EffectInfo
{
    public GameObject? go;
    public float delay;
}
