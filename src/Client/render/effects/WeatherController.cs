using Engine;

namespace Client;

/// <summary>Drives "_WindDir" of its object's own material from a curve over 0..3 that repeats every 60 s.</summary>
public class WeatherController : ScriptBehaviour
{
    public AnimationCurve? windCurve;
    private Material? m_material;
    private bool _looked;

    private void Update()
    {
        if (!_looked)
        {
            _looked = true;
            if (GetComponent<MeshRenderer>() is { } r)
                m_material = r.material;
        }
        if (m_material != null && windCurve != null)
            m_material.SetFloat("_WindDir", windCurve.Evaluate(Services.GameTime() * 0.05f % 3f));
    }
}
