using Engine;

namespace Content;

/// <summary>A clip of a character source: Euler-angle keys (seconds, degrees) per bone, linear between keys, and
/// events by frame.</summary>
public sealed class RigClip
{
    public string Name = "";
    public int Fps = 30;
    public float Length = 1f;
    public string Wrap = "Loop";
    public bool IndividualDifference;
    public Dictionary<int, List<(float Time, Vector3 Euler)>> Keys = new();
    public List<(int Frame, int Id)> Events = new();

    public Vector3 Euler(int bone, float time)
    {
        if (!Keys.TryGetValue(bone, out var keys) || keys.Count == 0)
            return Vector3.zero;
        if (time <= keys[0].Time) return keys[0].Euler;
        for (int i = 1; i < keys.Count; i++)
            if (time <= keys[i].Time)
            {
                float t = (time - keys[i - 1].Time) / Math.Max(keys[i].Time - keys[i - 1].Time, 1e-6f);
                return Vector3.Lerp(keys[i - 1].Euler, keys[i].Euler, t);
            }
        return keys[^1].Euler;
    }
}
