/*
 * Drives the emoticon manager through a fake loader that holds back bundle answers until the test
 * delivers them. InitEmotion asks for the index bundle, its delivery makes the manager ask for one
 * bundle per page, and a page's delivery fills that page's emoticons. The index therefore has to
 * be delivered before a page, because no page request waits until then. Results are read back
 * through the lookups, the recorded requests and handles, and the logged error lines.
 */
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>The emoticon packs: the index and then every page load once, lookups answer from what has arrived, and
/// bad data is passed over with an error line while the rest loads.</summary>
public sealed class EmotionPackTests : TextFixture
{
    /// <summary>
    /// One number per emoticon, its frame count: a page of four emoticons with two frames each.
    /// </summary>
    private static readonly int[] FourOfTwo = [2, 2, 2, 2];

    [Fact]
    public void Lookups_follow_the_arrival_of_the_index_and_of_each_page_in_any_order()
    {
        // Before InitEmotion the lookups answer null and 0 instead of throwing.
        Assert.Null(Emotions.GetEmotion(0, 0));
        Assert.Equal(0, Emotions.GetEmotionPageEmotionCount(0));

        Emotions.InitEmotion();
        Assert.Equal([EmotionManager.IndexBundle], Loads.Asked);
        Loads.Deliver(EmotionManager.IndexBundle, Bundle([("emotion", IndexJson(FourOfTwo, [3, 3]))], []));
        Assert.Equal([EmotionManager.IndexBundle, "assets/emotion/0.vessarn", "assets/emotion/1.vessarn"], Loads.Asked);
        // The index bundle is let go once it has been read; pages keep theirs.
        Assert.Equal(1, Loads.Released);
        Assert.Null(Emotions.GetEmotion(0, 0));

        // Page 1 arrives first. The page count is the number of pages that have arrived, not the
        // highest index plus one, so it is 1 here while page 0 still reports no emoticons.
        Loads.Deliver("assets/emotion/1.vessarn", Bundle([], AllFrames([3, 3])));
        Assert.Equal(1, Emotions.EmotionPageCount);
        Assert.Equal(0, Emotions.GetEmotionPageEmotionCount(0));
        Assert.Null(Emotions.GetEmotion(0, 0));
        Assert.Equal(2, Emotions.GetEmotionPageEmotionCount(1));
        Assert.Equal(3, Emotions.GetEmotion(1, 1)!.sprites.Length);

        Loads.Deliver("assets/emotion/0.vessarn", Bundle([], AllFrames(FourOfTwo)));
        Assert.Equal(2, Emotions.EmotionPageCount);
        Assert.Equal(4, Emotions.GetEmotionPageEmotionCount(0));
        // Indexes start at 0, so four emoticons end at 3 and two pages end at 1. One past either
        // end, or a negative page, gives null.
        Assert.Null(Emotions.GetEmotion(0, 4));
        Assert.Null(Emotions.GetEmotion(2, 0));
        Assert.Null(Emotions.GetEmotion(-1, 0));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// A sprite named 3_2 fills emoticon 2, frame 1. The index declares four frames for the third
    /// emoticon and only three sprites come, so the array keeps its declared length and frames[3]
    /// is null.
    /// </summary>
    [Fact]
    public void Frame_sprites_go_to_emoticon_A_minus_1_and_frame_B_minus_1_and_a_missing_frame_stays_empty()
    {
        Emotions.InitEmotion();
        Loads.Deliver(EmotionManager.IndexBundle, Bundle([("emotion", IndexJson([1, 1, 4]))], []));
        Loads.Deliver("assets/emotion/0.vessarn", Bundle([], ["1_1", "2_1", "3_1", "3_2", "3_3"]));

        Sprite?[] frames = Emotions.GetEmotion(0, 2)!.sprites;
        Assert.Equal(["3_1", "3_2", "3_3"], frames.Take(3).Select(s => s!.name));
        Assert.Null(frames[3]);
    }

    [Fact]
    public void Loading_is_asked_for_once_also_after_a_failed_index()
    {
        Emotions.InitEmotion();
        Loads.Deliver(EmotionManager.IndexBundle, null);
        // The second call adds neither a request nor an error line: a failed index is not retried.
        Emotions.InitEmotion();

        Assert.Equal([EmotionManager.IndexBundle], Loads.Asked);
        Assert.Equal(["InitEmotion fail!!!"], Errors());
        Assert.Equal(0, Emotions.GetEmotionPageEmotionCount(0));
    }

    [Fact]
    public void A_failed_page_logs_its_path_and_the_other_pages_load()
    {
        Emotions.InitEmotion();
        Loads.Deliver(EmotionManager.IndexBundle, Bundle([("emotion", IndexJson([2], [2]))], []));
        Loads.Deliver("assets/emotion/0.vessarn", null);
        Loads.Deliver("assets/emotion/1.vessarn", Bundle([], AllFrames([2])));

        Assert.Equal(["AnalyPackEmotion assets/emotion/0.vessarn fail!!!"], Errors());
        // The failed page is left out of the count, and page 1 keeps its own index instead of
        // moving down to 0.
        Assert.Equal(1, Emotions.EmotionPageCount);
        Assert.NotNull(Emotions.GetEmotion(1, 0));
    }

    /// <summary>
    /// The rows in order: a page index of 7 in a list of two; a second entry for page 0, which logs
    /// nothing; an emoticon index of 5 in a list of two; a page without its emoticon list; six
    /// sprite names that are not a number pair or fall outside the declared ranges (0_1 would give
    /// emoticon -1); and an unknown key, which is ignored.
    /// </summary>
    public static TheoryData<string, string[], string, int> BadIndexes => new()
    {
        // index JSON, sprites of page 0, what page 0 holds afterwards ("emoticon:frames set" or "none"), error lines
        { "{\"pack\":[{\"pack_ind\":0,\"pack_emo\":[{\"emo_ind\":0,\"emo_num\":2}]},{\"pack_ind\":7,\"pack_emo\":[]}]}",
            ["1_1", "1_2"], "0:2", 1 },
        { "{\"pack\":[{\"pack_ind\":0,\"pack_emo\":[{\"emo_ind\":0,\"emo_num\":2}]},{\"pack_ind\":0,\"pack_emo\":[{\"emo_ind\":0,\"emo_num\":5}]}]}",
            ["1_1", "1_2"], "0:2", 0 },
        { "{\"pack\":[{\"pack_ind\":0,\"pack_emo\":[{\"emo_ind\":0,\"emo_num\":2},{\"emo_ind\":5,\"emo_num\":2}]}]}",
            ["1_1", "1_2"], "0:2", 1 },
        { "{\"pack\":[{\"pack_ind\":0,\"pack_emo\":[{\"emo_ind\":0,\"emo_num\":2}]},{\"pack_ind\":1}]}", ["1_1", "1_2"], "0:2", 1 },
        { "{\"pack\":[{\"pack_ind\":0,\"pack_emo\":[{\"emo_ind\":0,\"emo_num\":2}]}]}",
            ["1_1", "1_2", "x_1", "1", "1_2_3", "9_1", "1_9", "0_1"], "0:2", 6 },
        { "{\"pack\":[{\"pack_ind\":0,\"pack_emo\":[{\"emo_ind\":0,\"emo_num\":2}]}],\"unknown\":[1,2]}", ["1_2"], "0:1", 0 },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void Bad_entries_are_passed_over_with_one_error_line_each(string json, string[] sprites, string expected, int errors)
    {
        Emotions.InitEmotion();
        Loads.Deliver(EmotionManager.IndexBundle, Bundle([("emotion", json)], []));
        Loads.Deliver("assets/emotion/0.vessarn", Bundle([], sprites));

        Emotion? e = Emotions.GetEmotion(0, 0);
        // Counts filled slots, not the array length, so two declared frames with only 1_2
        // delivered read as 0:1.
        string holds = e == null ? "none" : $"0:{e.sprites.Count(s => s != null)}";
        Assert.Equal(expected, holds);
        Assert.Equal(errors, Errors().Length);
    }

    /// <summary>
    /// Three ways to fail after the bundle itself has arrived: JSON cut short, JSON without the
    /// pack list, and a bundle with no asset named emotion.
    /// </summary>
    [Theory]
    [InlineData("{\"pack\":")]
    [InlineData("{\"other\":[]}")]
    [InlineData(null)]
    public void An_unreadable_or_missing_index_takes_the_failure_path(string? json)
    {
        Emotions.InitEmotion();
        Loads.Deliver(EmotionManager.IndexBundle, json == null ? Bundle([("readme", "no index here")], []) : Bundle([("emotion", json)], []));

        Assert.Single(Errors(), e => e.StartsWith("InitEmotion fail!!!", StringComparison.Ordinal));
        Assert.Equal([EmotionManager.IndexBundle], Loads.Asked);
        // The index handle is given back on the failure path too, and no page was asked for, so
        // nothing stays live.
        Assert.Equal(0, Loads.Live);
    }
}
