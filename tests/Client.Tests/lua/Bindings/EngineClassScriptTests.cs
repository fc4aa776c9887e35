/*
 * Drives engine classes from Lua scripts and compares the results with the C# objects, the machine
 * and the enum values. Each test runs a script in an ExtensionHost that leaves its results in
 * globals, then reads them back with Number, Text or Object. The constructor points the engine's
 * persistent data path at a temporary folder before any script runs, so saved preferences stay out
 * of real data, and Dispose removes that folder.
 */
using Client.Tests.Lua.Extensions;
using Engine;

namespace Client.Tests.Lua.Bindings;

/// <summary>Engine classes that scripts reach by name and through their tables.</summary>
public sealed class EngineClassScriptTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances from sharing a preferences folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "script-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the preferences test replaces the host halfway; Dispose then releases
    /// the second one.
    /// </summary>
    private ExtensionHost _h = new();
    private readonly GameObject _go = new("speaker");

    public EngineClassScriptTests()
    {
        Application.persistentDataPath = _data;
        _h.Global("speaker", _go);
    }

    public void Dispose()
    {
        _h.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    [Fact]
    public void Audio_sources_are_added_and_found_by_name_and_their_members_answer()
    {
        _h.Run("added = speaker:AddComponent('AudioSource'); added:Setvolume(0.25); found = speaker:GetComponent('AudioSource')");
        AudioSource source = Assert.IsType<AudioSource>(_h.Object("found"));
        // Identity is checked, not equality: adding, finding and the C# lookup must all lead to
        // one component, or the volume set by the script would land on another object.
        Assert.Same(_go.GetComponent<AudioSource>(), source);
        Assert.Same(source, _h.Object("added"));
        Assert.Equal(0.25f, source.volume);
        Assert.Equal(typeof(AudioClip), TypeHelper.StringToType("AudioClip"));
        Assert.Equal(typeof(WebRequest), TypeHelper.StringToType("WebRequest"));
        Assert.Empty(ExtensionHost.Errors());
    }

    [Fact]
    public void System_information_from_a_script_is_the_machine_s()
    {
        _h.Run("cpus = SystemInfo:GetprocessorCount(); mhz = SystemInfo:GetprocessorFrequency(); mb = SystemInfo:GetsystemMemorySize(); os = SystemInfo:GetoperatingSystem()");
        // The expected values come from the Linux /proc files, so this test needs Linux. Each
        // logical processor has one line starting with "processor".
        Assert.Equal(File.ReadAllLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal)), (int)_h.Number("cpus"));
        Assert.Equal(SystemInfo.processorFrequency, (int)_h.Number("mhz"));
        Assert.True(_h.Number("mhz") > 0);
        // The first line holds the total memory in kB as its second word. Dividing by 1024 drops
        // the remainder, so 2000000 kB gives 1953 MB.
        long kb = long.Parse(File.ReadAllLines("/proc/meminfo")[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        Assert.Equal((int)(kb / 1024), (int)_h.Number("mb"));
        Assert.Equal(SystemInfo.operatingSystem, _h.Text("os"));
    }

    [Fact]
    public void Preferences_a_script_writes_are_read_by_the_next_state()
    {
        _h.Run("PlayerPrefs:SetInt('coins', 42); PlayerPrefs:SetString('hero', 'Ilse'); PlayerPrefs:SetFloat('speed', 1.5); PlayerPrefs:Save()");
        _h.Dispose();
        // The old host is disposed before the runtime is reset and a new one is built. The data
        // path is set again before the second script runs, so that it reads from the folder the
        // first one saved to.
        Runtime.Reset();
        _h = new ExtensionHost();
        Application.persistentDataPath = _data;
        _h.Run("coins = PlayerPrefs:GetInt('coins'); hero = PlayerPrefs:GetString('hero'); speed = PlayerPrefs:GetFloat('speed'); none = PlayerPrefs:GetInt('none', 9)");
        // The key none was never written, so the 9 comes from the default passed to GetInt.
        Assert.Equal((42.0, "Ilse", 1.5, 9.0), (_h.Number("coins"), _h.Text("hero"), _h.Number("speed"), _h.Number("none")));
        Assert.Empty(ExtensionHost.Errors());
    }

    [Fact]
    public void Enumerations_of_the_engine_lists_map_their_value_names()
    {
        _h.Run("fog = FogMode.Linear; gl = GraphicsDeviceType.OpenGLCore; mic = UserAuthorization.Microphone; front = WebCamFlags.FrontFacing");
        // The last two are compared with literal numbers, which also pins the values scripts see;
        // the first two only have to agree with the C# enums.
        Assert.Equal(((double)FogMode.Linear, (double)GraphicsDeviceType.OpenGLCore, 2.0, 1.0),
            (_h.Number("fog"), _h.Number("gl"), _h.Number("mic"), _h.Number("front")));
    }
}
