namespace Engine;

public class EventSystem : UIBehaviour
{
    internal static void ProcessFrame()
    {
    }
}
