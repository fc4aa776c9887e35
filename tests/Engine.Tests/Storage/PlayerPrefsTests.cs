/*
 * Checks that preferences survive in a file under the data folder. The tests set values, let the
 * end of a frame, an explicit save or a quit write them, then call Restart so that the next reads
 * must come from the file and not from memory. Each test works in a folder with a fresh random
 * name, so values left by one cannot reach another.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Storage;

/// <summary>Typed values kept in the data folder across frames, resets and new readers of the same file.</summary>
public sealed class PlayerPrefsTests : EngineTestBase
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests() => Application.persistentDataPath = _data;

    public new void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    private string FilePath => Path.Combine(_data, PlayerPrefs.FileName);

    /// <summary>Forgets what is in memory (a reset, as a new run would start) and points at the same data folder again.</summary>
    private void Restart()
    {
        // The path is set after the reset, so the reads that follow look in this test's folder
        // whatever the reset did to the path.
        Runtime.Reset();
        Application.persistentDataPath = _data;
    }

    [Fact]
    public void Values_of_each_type_are_written_at_the_end_of_the_frame_and_read_back_by_a_new_run()
    {
        PlayerPrefs.SetInt("level", 7);
        PlayerPrefs.SetFloat("volume", 2f);
        PlayerPrefs.SetString("name", "Ülla \"quoted\"\n");
        // The setters alone only change memory; the step below is what creates the file.
        Assert.False(File.Exists(FilePath));
        Runtime.Step(0.1f);
        Assert.True(File.Exists(FilePath));

        Restart();
        Assert.Equal(7, PlayerPrefs.GetInt("level"));
        Assert.Equal(2f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Ülla \"quoted\"\n", PlayerPrefs.GetString("name"));
        // A key read as another type gives the default; a float stays a float even when it is whole.
        Assert.Equal((0, -1, 0f, "d"), (PlayerPrefs.GetInt("volume"), PlayerPrefs.GetInt("name", -1), PlayerPrefs.GetFloat("level"), PlayerPrefs.GetString("level", "d")));
        Assert.True(PlayerPrefs.HasKey("level"));
        // Keys are matched by case: "Level" is not "level".
        Assert.False(PlayerPrefs.HasKey("Level"));
        Assert.Equal(5, PlayerPrefs.GetInt("missing", 5));
    }

    [Fact]
    public void Deleting_and_saving_reach_the_file_and_a_quit_saves_what_is_left()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.Save();
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.SetString("c", "x");
        // The delete of "a" and the new "c" come after the save, with no frame in between, so only
        // the quit can have written them.
        Runtime.Quit();
        Restart();
        Assert.Equal((false, 2, "x"), (PlayerPrefs.HasKey("a"), PlayerPrefs.GetInt("b"), PlayerPrefs.GetString("c")));

        PlayerPrefs.DeleteAll();
        Runtime.Step(0.1f);
        Restart();
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_values_start_empty()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(FilePath, "{ not json");
        // The broken text must not reach the caller: the read gives its default, 3, and logs a
        // warning.
        Assert.Equal(3, PlayerPrefs.GetInt("any", 3));
        Assert.True(Logged(LogType.Warning, "cannot be read"));
        // The text is kept under a second name because the save below writes a new file at
        // FilePath.
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".unreadable"));
        PlayerPrefs.SetInt("fresh", 1);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("fresh"));
    }

    [Fact]
    public void A_new_data_folder_has_its_own_values_and_the_old_folder_keeps_its()
    {
        PlayerPrefs.SetInt("k", 1);
        string other = _data + "-other";
        try
        {
            // No save or frame follows the first SetInt, yet 1 is read on the way back, so
            // changing folders must not lose pending values.
            Application.persistentDataPath = other;
            Assert.False(PlayerPrefs.HasKey("k"));
            PlayerPrefs.SetInt("k", 2);
            PlayerPrefs.Save();
            Application.persistentDataPath = _data;
            Assert.Equal(1, PlayerPrefs.GetInt("k"));
            // Memory is dropped here, so the 2 has to come from the other folder's file.
            Restart();
            Application.persistentDataPath = other;
            Assert.Equal(2, PlayerPrefs.GetInt("k"));
        }
        finally
        {
            if (Directory.Exists(other)) Directory.Delete(other, true);
        }
    }
}
