using Engine;

namespace Client;

/// <summary>The record of a fade-out: the source it stops when the fade completes, if the source still exists then.</summary>
public sealed class LuaAudioStop
{
    private readonly AudioSource _source;

    public LuaAudioStop(AudioSource source) => _source = source;

    public void Stop()
    {
        if (_source != null)
            _source.Stop();
    }
}
