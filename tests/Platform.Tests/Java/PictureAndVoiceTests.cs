/*
 * Drives the desktop shell's album, camera, voice recorder and voice player through the same
 * bridge calls a game would make. Picture and recording calls do their file work at once and queue
 * an answer, which the Receiver on the "SDK" object gets only after Frame has stepped the engine.
 * The tests therefore look at the disk first and at Receiver.Got after a frame. Playback sends no
 * answer here; it is polled with isPlaying while the engine clock moves. The paths lie under the
 * base class's temporary folder, except for the refused ones.
 */
using System.Buffers.Binary;
using Engine;
using Platform.Java;
using static Platform.Java.JavaShellClasses;

namespace Platform.Tests.Java;

/// <summary>Album, camera, recorder and player of the desktop shell: files only inside the writable folders.</summary>
public sealed class PictureAndVoiceTests : JavaTestBase
{
    private readonly DesktopJavaShell _shell;
    /// <summary>
    /// Field initializers run before the base constructor, so this handle exists before any shell
    /// is installed. That works because calls are made through it only later, inside the tests.
    /// </summary>
    private readonly JavaClass _camera = new(CameraManager);

    public PictureAndVoiceTests() => _shell = DesktopJavaShell.Install();

    private void Frame() => Runtime.Step(0.02f);

    /// <summary>
    /// Forward slashes keep the path free of characters that JSON would escape, so the expected
    /// answers can contain it as it stands.
    /// </summary>
    private string InPersistent(string relative) => Path.Combine(Persistent, relative).Replace('\\', '/');

    [Theory]
    [InlineData("openAlbum")]
    [InlineData("openCamera")]
    public void A_picture_is_written_as_a_PNG_of_the_asked_size_and_answered_later(string method)
    {
        string path = InPersistent("pics/new/head.png");
        // The numbers are width, height and a value that comes back unchanged as "what" in the
        // answer.
        Assert.True(_camera.CallStatic(method, path, 64, 32, 3));
        Assert.Empty(Receiver.Got);

        byte[] png = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type, so the width is at offset 16 and the height at 20, both big-endian.
        Assert.Equal(64, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(32, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // No partial file may be left beside the finished one.
        Assert.False(File.Exists(path + ".part"));

        Frame();
        Assert.Equal([$"OnCameraCallback: {{\"code\":0,\"path\":\"{path}\",\"width\":64,\"height\":32,\"what\":3}}"], Receiver.Got);
    }

    [Fact]
    public void The_written_PNG_decodes()
    {
        string path = InPersistent("check.png");
        _camera.CallStatic("openAlbum", path, 20, 12, 0);
        // The texture starts at 2 by 2, so the sizes 20 and 12 can only come from the decoded
        // file.
        var texture = new Texture2D(2, 2);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal(20, texture.width);
        Assert.Equal(12, texture.height);
    }

    /// <summary>
    /// Each row has one reason for refusal: a climb out of the folder, an absolute path elsewhere,
    /// a zero width, a height one above the limit, and an empty path.
    /// </summary>
    public static TheoryData<string, int, int> Refused => new()
    {
        { "../outside.png", 10, 10 },
        { "/tmp/anywhere-else.png", 10, 10 },
        { "inside.png", 0, 10 },
        { "inside.png", 10, DesktopDevice.MaxPictureSide + 1 },
        { "", 10, 10 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_outside_the_writable_folders_or_of_a_bad_size_is_answered_as_failed(string relative, int width, int height)
    {
        // Absolute and empty paths go in unchanged. The others are placed under the persistent
        // folder, so "../outside.png" ends up in its parent, next to it.
        string path = relative.StartsWith('/') || relative.Length == 0 ? relative : InPersistent(relative);
        // The call itself succeeds; the refusal shows only in the later answer, which has code -1
        // and no width or height.
        Assert.True(_camera.CallStatic("openCamera", path, width, height, 1));
        Frame();
        Assert.Equal([$"OnCameraCallback: {{\"code\":-1,\"path\":\"{path}\",\"what\":1}}"], Receiver.Got);
        if (path.Length > 0)
            Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_sample_picture_is_copied_and_other_writable_folders_can_be_set()
    {
        string sample = Path.Combine(Root, "sample.bin");
        // Three bytes that are no picture show that the sample is copied byte for byte, neither
        // decoded nor scaled to the requested 8 by 8.
        File.WriteAllBytes(sample, [1, 2, 3]);
        string elsewhere = Path.Combine(Root, "elsewhere");
        _shell.Settings.SampleImage = sample;
        // Assigning the list replaces the default folders instead of adding to them. The new
        // folder does not exist yet, so the shell has to create it.
        _shell.Settings.WritableFolders = [elsewhere];

        string path = Path.Combine(elsewhere, "a.png");
        _camera.CallStatic("openAlbum", path, 8, 8, 0);
        _camera.CallStatic("openAlbum", InPersistent("b.png"), 8, 8, 0); // no longer writable
        Frame();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.False(File.Exists(InPersistent("b.png")));
        Assert.Contains("\"code\":0", Receiver.Got[0]);
        Assert.Contains("\"code\":-1", Receiver.Got[1]);
    }

    [Fact]
    public void A_recording_is_written_on_stop_and_answered_then_a_cancelled_one_is_not()
    {
        using var recorderClass = new JavaClass(VoiceRecorder);
        JavaObject recorder = recorderClass.CallStatic<JavaObject>("getInstance")!;
        // The object that crosses the bridge is the shell's own recorder, not a copy.
        Assert.Same(_shell.Recorder, recorder.Peer);

        Assert.False(recorder.Call<bool>("isInitSuccess"));
        recorder.Call("initSpeechRecognizer");
        Assert.True(recorder.Call<bool>("isInitSuccess"));

        string path = InPersistent("voice/1.wav");
        recorder.Call("startListening", path);
        Assert.True(recorder.Call<bool>("isListening"));
        recorder.Call("stopListening");
        Assert.False(recorder.Call<bool>("isListening"));
        byte[] wav = File.ReadAllBytes(path);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // A plain WAV header takes 44 bytes, and 16000 samples of 2 bytes follow, which makes
        // 32044.
        Assert.Equal(44 + 2 * 16000, wav.Length);

        recorder.Call("startListening", InPersistent("voice/2.wav"));
        recorder.Call("cancelListening");
        recorder.Call("stopListening"); // nothing is running any more
        recorder.Call("startListening", Path.Combine(Root, "outside.wav"));
        recorder.Call("stopListening");
        Frame();
        // Of the three recordings started, only the one stopped inside the folder and the one
        // stopped outside it are answered. The cancelled one, and the stop after it, add nothing.
        Assert.Equal(
            [$"OnSpeechCallback: {{\"code\":0,\"path\":\"{path}\",\"text\":\"\"}}",
             $"OnSpeechCallback: {{\"code\":-1,\"path\":\"{Path.Combine(Root, "outside.wav")}\"}}"],
            Receiver.Got);
        Assert.False(File.Exists(InPersistent("voice/2.wav")));
    }

    [Fact]
    public void A_recording_plays_for_its_length_on_the_engine_clock()
    {
        string path = InPersistent("v.wav");
        File.WriteAllBytes(path, WaveFile.Silence(0.5));
        var player = new JavaClass(VoicePlayer);

        player.CallStatic("startPlay", path);
        Assert.True(player.CallStatic<bool>("isPlaying"));
        // Four steps of 0.1 reach about 0.4 of the 0.5 seconds, so playback is still on; the next
        // step of 0.2 goes clearly past the end. Neither check falls on the exact boundary, where
        // float rounding could decide.
        for (int i = 0; i < 4; i++)
            Runtime.Step(0.1f);
        Assert.True(player.CallStatic<bool>("isPlaying"));
        Runtime.Step(0.2f);
        Assert.False(player.CallStatic<bool>("isPlaying"));

        player.CallStatic("startPlay", path);
        player.CallStatic("stopPlay");
        Assert.False(player.CallStatic<bool>("isPlaying"));

        // Starting a missing file must not leave the player marked as playing.
        player.CallStatic("startPlay", InPersistent("missing.wav"));
        Assert.False(player.CallStatic<bool>("isPlaying"));
    }

    [Fact]
    public void A_broken_recording_neither_fails_nor_plays_forever()
    {
        string path = InPersistent("broken.wav");
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(1.0, WaveFile.Duration(path)); // not a WAV file: it still plays a moment

        // A data chunk that claims far more than the file holds plays what is there.
        byte[] wav = WaveFile.Silence(0.25);
        // Offset 40 holds the size of the data chunk in a 44-byte header. The claimed size is cut
        // to the bytes present, so the duration stays 0.25.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), int.MaxValue);
        File.WriteAllBytes(path, wav);
        Assert.Equal(0.25, WaveFile.Duration(path), 3);

        // A chunk size that would run past the end stops the search.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), int.MaxValue - 4);
        File.WriteAllBytes(path, wav);
        Assert.Equal(1.0, WaveFile.Duration(path));

        // A missing file gives -1, which sets it apart from the 1.0 of a file that exists but
        // cannot be read as WAV.
        Assert.Equal(-1.0, WaveFile.Duration(InPersistent("none.wav")));
    }
}
