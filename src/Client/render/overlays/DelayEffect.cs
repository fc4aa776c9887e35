using Engine;

namespace Client;

/// <summary>Shows its object only after <see cref="delayTime"/> seconds of game time, at every activation.</summary>
public class DelayEffect : ScriptBehaviour
{
    public float delayTime;
    private bool _playing;

    private void OnEnable()
    {
        if (_playing)
        {
            _playing = false;
            return;
        }
        gameObject.SetActive(false);
        Invoke(nameof(DelayInvokeDo), delayTime);
    }

    private void DelayInvokeDo()
    {
        _playing = true;
        gameObject.SetActive(true);
    }
}
