/*
 * Checks the data layer under the skinned characters: decoding bone matrices and events from raw
 * bytes, rejecting bytes that do not fit, creating the bone texture, and the small helpers and
 * list types. Most tests start from TwoBoneAnimation, whose matrices carry their own frame and
 * bone number, so a value read from the wrong pixel shows at once. Tests that need other input
 * change that animation before decoding it.
 */
using Engine;

namespace Client.Tests.Render;

public sealed class GPUSkinningDataTests : IDisposable
{
    private readonly SkinningFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>2 bones, clips "a" (3 frames) and "b" (2 frames): the matrix of bone b in decoded frame n has
    /// translation (n, b, 7) and a shear m01 = 0.5, so rows and columns are told apart.</summary>
    private static (GPUSkinningAnimation, TextAsset) TwoBoneAnimation(int[] segments)
    {
        // 8 * 4 = 32 pixels of four half floats, 8 bytes each, make 256 bytes. The 5 frames * 2
        // bones * 3 rows use 30 of those pixels.
        const int width = 8, height = 4;
        var bytes = new byte[width * height * 8];
        for (int n = 0; n < 5; n++)
            for (int b = 0; b < 2; b++)
            {
                // Three pixels per bone, two bones per frame: frame 3 of bone 1 starts at pixel 3
                // * (2 * 3 + 1) = 21. Only the top three matrix rows are stored; the decoder has
                // to supply 0, 0, 0, 1 as the last.
                int k = 3 * (2 * n + b);
                SkinningFixture.WriteRow(bytes, k, 1, 0.5f, 0, n);
                SkinningFixture.WriteRow(bytes, k + 1, 0, 1, 0, b);
                SkinningFixture.WriteRow(bytes, k + 2, 0, 0, 1, 7);
            }
        var anim = new GPUSkinningAnimation
        {
            guid = "g", name = "two", textureWidth = width, textureHeight = height,
            bones = [new GPUSkinningBone { name = "hip" }, new GPUSkinningBone { name = "leg", parentBoneIndex = 0 }],
            framesPerClipList = [3, 2], namePerClipList = ["a", "b"], lenghtPerClipList = [0.1f, 0.066f],
            fpsPerClipList = [30, 30], wrapModePerClipList = [GPUSkinningWrapMode.Loop, GPUSkinningWrapMode.Once],
            pixelSegmentPerClipList = segments, indiDiffPerClipList = [false, true],
            clipEvtList = [new GPUSkinningAnimEvent { animClipName = "b", frameIndex = 1, eventId = 5 }],
        };
        return (anim, new TextAsset(bytes));
    }

    /// <summary>
    /// The last number counts frames across both clips: clip "a" holds 0 to 2, so frame 0 of clip
    /// "b" is number 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 2, 1, 2)]
    [InlineData(1, 0, 0, 3)]
    [InlineData(1, 1, 1, 4)]
    public void The_pixel_cursor_runs_on_across_clips_whatever_the_segments_say(int clip, int frame, int bone, int decoded)
    {
        (GPUSkinningAnimation anim, TextAsset raw) = TwoBoneAnimation([0, 999]);

        GPUSkinningClip[] clips = GPUSkinningUtil.GetClipDataFromAnimRaw(raw, anim);

        // Decoding also stores the result on the animation, as the same array and not a copy.
        Assert.Same(clips, anim.clips);
        Matrix4x4 m = clips[clip].frames[frame].matrices[bone];
        Assert.Equal(new Vector4(1, 0.5f, 0, decoded), m.GetRow(0));
        Assert.Equal(new Vector4(0, 1, 0, bone), m.GetRow(1));
        Assert.Equal(new Vector4(0, 0, 0, 1), m.GetRow(3));
        // The shear adds half of y to x, so the point (0, 1, 0) lands on x = decoded + 0.5.
        // Swapped rows and columns would give another result.
        Assert.Equal(new Vector3(decoded + 0.5f, bone + 1, 7), m.MultiplyPoint(new Vector3(0, 1, 0)));
        // The true start of the second clip is pixel 3 * 2 * 3 = 18. The given 999 is kept on the
        // clip, but decoding runs on from the end of the clip before.
        Assert.Equal(999, clips[1].pixelSegmentation);
        Assert.Equal(1f, clips[clip].frames[frame].rootMotionDeltaPositionL);
        Assert.True(clips[clip].frames[frame].rootMotionDeltaRotation == Quaternion.identity);
    }

    [Fact]
    public void Events_go_to_the_clips_of_exactly_their_name_and_other_clips_get_an_empty_array()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = TwoBoneAnimation([0, 18]);
        // Names are compared with case, so "B" gets none of the events meant for "b".
        anim.namePerClipList = ["B", "b"];
        anim.clipEvtList = [new() { animClipName = "b", frameIndex = 1, eventId = 5 }, new() { animClipName = "b", frameIndex = 0, eventId = 6 }];
        GPUSkinningClip[] clips = GPUSkinningUtil.GetClipDataFromAnimRaw(raw, anim);
        Assert.Empty(clips[0].events);
        // Events keep the order of the list: 5 at frame 1 comes before 6 at frame 0, so they are
        // not sorted by frame.
        Assert.Equal([5, 6], clips[1].events.Select(e => e.eventId));

        // Two clips of one name each receive both events.
        anim.namePerClipList = ["b", "b"];
        clips = GPUSkinningUtil.GetClipDataFromAnimRaw(raw, anim);
        Assert.Equal(2, clips[0].events.Length);
        Assert.Equal(2, clips[1].events.Length);
    }

    /// <summary>
    /// Each entry spoils one property of a fresh animation. A height of 5 needs 8 * 5 * 8 = 320
    /// bytes where 256 exist, and frame counts of 3 and 9 need 12 * 2 * 3 = 72 pixels where 32
    /// exist.
    /// </summary>
    public static TheoryData<string, Action<GPUSkinningAnimation>, int> Broken => new()
    {
        { "short bytes", a => a.textureHeight = 5, 0 },
        { "zero width", a => a.textureWidth = 0, 0 },
        { "too large", a => a.textureWidth = 1 << 20, 0 },
        { "short clip list", a => a.fpsPerClipList = [30], 0 },
        { "frames beyond the texture", a => a.framesPerClipList = [3, 9], 0 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bytes_that_do_not_match_the_animation_give_no_texture_and_no_clips(string why, Action<GPUSkinningAnimation> breakIt, int _)
    {
        (GPUSkinningAnimation anim, TextAsset raw) = TwoBoneAnimation([0, 18]);
        breakIt(anim);
        // Three answers must agree on bad input: a reason from the check, null for the texture and
        // an empty array, not null, for the clips.
        Assert.False(GPUSkinningUtil.IsConsistent(raw, anim, out string reason), why);
        Assert.NotEmpty(reason);
        Assert.Null(GPUSkinningUtil.CreateTexture2D(raw, anim));
        Assert.Empty(GPUSkinningUtil.GetClipDataFromAnimRaw(raw, anim));
    }

    [Fact]
    public void The_bone_texture_is_half_float_point_filtered_linear_without_mips_and_not_readable()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = TwoBoneAnimation([0, 18]);
        Texture2D tex = GPUSkinningUtil.CreateTexture2D(raw, anim)!;
        Assert.Equal((8, 4, TextureFormat.RGBAHalf), (tex.width, tex.height, tex.format));
        Assert.Equal("GPUSkinningTextureMatrix", tex.name);
        Assert.Equal(FilterMode.Point, tex.filterMode);
        Assert.True(tex.linear);
        Assert.Equal(1, tex.mipmapCount);
        // The pixels can no longer be read back on the CPU once the texture is made, so code that
        // needs matrices must use the decoded clips.
        Assert.False(tex.isReadable);
        Assert.Null(GPUSkinningUtil.CreateTexture2D(null, anim));
        Assert.Null(GPUSkinningUtil.CreateTexture2D(raw, null));
    }

    /// <summary>
    /// One second at 30 fps has frames 0 to 29. Time 1 gives the last index, 0.5 gives 14 and not
    /// 15, and negative times stop at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 1.0f, 29)]
    [InlineData(1f, 30, 0.5f, 14)]
    [InlineData(1f, 30, -3f, 0)]
    public void Normalized_time_to_frame(float length, int fps, float t, int frame) =>
        Assert.Equal(frame, GPUSkinningUtil.NormalizeTimeToFrameIndex(new GPUSkinningClip { length = length, fps = fps }, t));

    /// <summary>
    /// A length of 1/30 s at 30 fps is a single frame, leaving a span of zero to divide by, and
    /// 0.01 s is less than one frame; both must give 0. Frame numbers outside the clip are clamped
    /// to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 29, 1f)]
    [InlineData(1f, 30, 40, 1f)]
    [InlineData(1f, 30, -1, 0f)]
    [InlineData(1f / 30, 30, 0, 0f)]
    [InlineData(0.01f, 30, 3, 0f)]
    public void Frame_to_normalized_time_never_divides_by_zero(float length, int fps, int frame, float t) =>
        Assert.Equal(t, GPUSkinningUtil.FrameIndexToNormalizedTime(new GPUSkinningClip { length = length, fps = fps }, frame), 5);

    [Fact]
    public void Small_helpers_answer_as_documented_for_missing_and_edge_inputs()
    {
        Assert.Equal(0, GPUSkinningUtil.NormalizeTimeToFrameIndex(null, 0.5f));
        Assert.Equal(0f, GPUSkinningUtil.FrameIndexToNormalizedTime(null, 3));
        var equal1 = new GPUSkinningAnimEvent { frameIndex = 3 };
        var equal2 = new GPUSkinningAnimEvent { frameIndex = 3 };
        // The order is by descending frame: 4 against 3 gives -1. Equal frames give 1 in both
        // directions, not 0, so the result does not tell equality.
        Assert.Equal((1, 1), (equal1.CompareTo(equal2), equal2.CompareTo(equal1)));
        Assert.Equal(-1, new GPUSkinningAnimEvent { frameIndex = 4 }.CompareTo(equal1));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GPUSkinningUtil.MD5("abc"));

        (GPUSkinningAnimation anim, _) = TwoBoneAnimation([0, 18]);
        // The fixture sets only the parent link, while the tree is printed from the root down, so
        // the child link is added here.
        anim.bones[0].childrenBonesIndices = [1];
        Assert.Equal("hip", GPUSkinningUtil.BoneHierarchyPath(anim, 0));
        Assert.Equal("hip/leg", GPUSkinningUtil.BoneHierarchyPath(anim, 1));
        Assert.Null(GPUSkinningUtil.BoneHierarchyPath(anim, 2));
        Assert.Null(GPUSkinningUtil.BoneHierarchyPath((GPUSkinningBone[]?)null, 0));
        Assert.Equal("hip\n    leg\n", GPUSkinningUtil.BonesHierarchyTree(anim));
    }

    [Fact]
    public void The_once_per_frame_guard_opens_once_a_frame()
    {
        var guard = new GPUSkinningExecuteOncePerFrame();
        // The guard goes by frame number, not by time: marking closes it for frame 4 and the
        // change to 5 opens it again.
        _fx.Frame = 4;
        Assert.True(guard.CanBeExecute());
        guard.MarkAsExecuted();
        Assert.False(guard.CanBeExecute());
        _fx.Frame = 5;
        Assert.True(guard.CanBeExecute());
    }

    [Fact]
    public void Better_list_growth_removal_and_empty_answers()
    {
        // A growth step of 0 must still make room for each added item.
        var one = new GPUSkinningBetterList<int>(0);
        one.Add(1);
        one.Add(2);
        Assert.Equal(2, one.Capacity);

        var list = new GPUSkinningBetterList<string>(2);
        Assert.Null(list.Pop());
        Assert.Null(list.Peek());
        list.AddRange(["a", "b", "c", "d", "e"]);
        Assert.Equal((5, 5), (list.Capacity, list.size));
        // The constructor's number is the growth step: the list is full at 5, so one more item
        // makes the capacity 5 + 2 = 7.
        list.Add("f");
        Assert.Equal(7, list.Capacity);
        list.RemoveAt(0);
        Assert.Equal(["b", "c", "d", "e", "f"], list.buffer!.Take(list.size));
        // Removing shifts the later items down and leaves null behind the new end, so the list
        // holds no stale reference there.
        Assert.Null(list[5]);
        Assert.Equal("f", list.Pop());
        Assert.Null(list[4]);

        var cycle = new GPUSkinningCycleList<int>(1);
        cycle.Set([10, 11, 12]);
        var seen = new List<int>();
        // Next runs after each Peek, so the fourth reading has passed 12 and wrapped round to 10.
        for (int i = 0; i < 4; i++, cycle.Next())
            seen.Add(cycle.Peek());
        Assert.Equal([10, 11, 12, 10], seen);
    }
}
