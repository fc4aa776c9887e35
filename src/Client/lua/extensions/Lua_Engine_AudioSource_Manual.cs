using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "AudioSource": music that fades in when it starts and out when it stops.</summary>
public static class Lua_Engine_AudioSource_Manual
{
    private const string Served = "Engine.AudioSource";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "AudioSource",
        ("PlayGrowUp", PlayGrowUp),
        ("StopGrowUp", StopGrowUp));

    /// <summary>
    /// PlayGrowUp(fadeTime, loop, volume): sets the loop flag; a source already playing is otherwise left alone.
    /// Else its tweens end, and it plays at the volume (fade time 0) or from silence up to it.
    /// </summary>
    public static int PlayGrowUp(IntPtr l) =>
        LuaManualMember.Call<AudioSource>(l, "PlayGrowUp", Served, 4, 4, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out float fadeTime);
            checkType(l, 3, out bool loop);
            checkType(l, 4, out float volume);
            self.loop = loop;
            if (self.isPlaying)
                return 1;
            Tweens.Kill(self);
            if (fadeTime == 0f)
            {
                self.volume = volume;
                self.Play();
                return 1;
            }
            self.volume = 0f;
            self.Play();
            self.TweenVolume(volume, fadeTime);
            return 1;
        });

    /// <summary>StopGrowUp(fadeTime): a playing source stops at once (0) or fades to silence and then stops.</summary>
    public static int StopGrowUp(IntPtr l) =>
        LuaManualMember.Call<AudioSource>(l, "StopGrowUp", Served, 2, 2, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out float fadeTime);
            if (!self.isPlaying)
                return 1;
            Tweens.Kill(self);
            if (fadeTime == 0f)
            {
                self.Stop();
                return 1;
            }
            var record = new LuaAudioStop(self);
            self.TweenVolume(0f, fadeTime).OnComplete(record.Stop);
            return 1;
        });
}
