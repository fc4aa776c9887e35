/*
 * Checks the text form of a quality asset, written and read by CharacterDisplaySettingFormat.
 * Reading either gives a complete setting, with defaults wherever the text is silent, or gives
 * null and logs an error with the asset's name and the place of the bad value.
 */
using Engine;

namespace Client.Tests.Render.Effects;

public sealed class QualityFormatTests
{
    [Fact]
    public void A_written_asset_reads_back_field_for_field()
    {
        var s = new CharacterDisplaySetting();
        s.camBehaveSet._camZoomFov = 12f;
        s.camBehaveSet._camInitPos = new Vector3(1f, 2f, 3f);
        s.lvSet[2].bloomSet.bloomEnable = true;
        s.lvSet[2].bloomSet.iterations = 4;
        s.lvSet[3].areaLightSet.lightCol = new Color(1f, 0.5f, 0.25f, 1f);
        s.lvSet[1].waterSet.zoomWaterDistortion = 33f;

        CharacterDisplaySetting r = CharacterDisplaySettingFormat.Read(CharacterDisplaySettingFormat.Write(s), "x")!;
        Assert.Equal(CharacterDisplaySettingFormat.Write(s), CharacterDisplaySettingFormat.Write(r));
        // Comparing the two texts alone would not notice a field that Write leaves out, since it
        // would be missing from both. A few values are therefore compared directly.
        Assert.Equal((12f, new Vector3(1f, 2f, 3f)), (r.camBehaveSet._camZoomFov, r.camBehaveSet._camInitPos));
        Assert.Equal((true, 4), (r.lvSet[2].bloomSet.bloomEnable, r.lvSet[2].bloomSet.iterations));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), r.lvSet[3].areaLightSet.lightCol);
    }

    /// <summary>
    /// The text gives one level and no camera part. The setting still has four levels, and only the
    /// switch named in the text differs from the defaults.
    /// </summary>
    [Fact]
    public void Missing_keys_keep_the_defaults_of_new_records()
    {
        CharacterDisplaySetting r = CharacterDisplaySettingFormat.Read("{ \"lvSet\": [ { \"dofSet\": { \"dofEnable\": true } } ] }", "x")!;
        Assert.Equal((27f, 15f, 1.2f), (r.camBehaveSet._camInitFov, r.camBehaveSet._camZoomFov, r.camBehaveSet._zoomOutTime));
        Assert.Equal(new Vector3(0f, 177.5f, -3.3f), r.camBehaveSet._camInitRot);
        Assert.True(r.lvSet[0].dofSet.dofEnable);
        Assert.Equal(4, r.lvSet.Length);
        Assert.False(r.lvSet[3].dofSet.dofEnable);
    }

    /// <summary>
    /// In turn: no JSON at all, a root that is not an object, a fifth level, a vector with two
    /// numbers and a word where a number belongs. One bad value rejects the whole asset.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"lvSet\": [ {}, {}, {}, {}, {} ] }")]
    [InlineData("{ \"camBehaveSet\": { \"_camInitPos\": [1, 2] } }")]
    [InlineData("{ \"lvSet\": [ { \"bloomSet\": { \"iterations\": \"three\" } } ] }")]
    public void A_text_that_does_not_read_gives_none_and_an_error(string text)
    {
        Debug.Clear();
        Assert.Null(CharacterDisplaySettingFormat.Read(text, "bad_ImgEffData.asset"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("bad_ImgEffData.asset"));
    }

    /// <summary>
    /// Places are written as a path with levels counted from zero, so the second level is lvSet[1].
    /// The vector message gives a count only when there is an array to count, hence none for null.
    /// A quoted "1" is not accepted as a number, and 1e39 is valid JSON but beyond the range of a
    /// float, about 3.4e38, so it is refused as not finite.
    /// </summary>
    [Theory]
    [InlineData("{ \"camBehaveSet\": { \"_camInitPos\": [1, 2] } }", "'camBehaveSet._camInitPos': expected an array of 3 numbers, not 2")]
    [InlineData("{ \"camBehaveSet\": { \"_camInitPos\": null } }", "'camBehaveSet._camInitPos': expected an array of 3 numbers")]
    [InlineData("{ \"lvSet\": [ {}, { \"bloomSet\": { \"iterations\": 2.5 } } ] }", "'lvSet[1].bloomSet.iterations': expected a whole number")]
    [InlineData("{ \"lvSet\": [ { \"areaLightSet\": { \"lightCol\": [1, 1, \"1\", 1] } } ] }", "'lvSet[0].areaLightSet.lightCol': expected an array of 4 finite numbers")]
    [InlineData("{ \"lvSet\": [ { \"waterSet\": null } ] }", "'lvSet[0].waterSet'")]
    [InlineData("{ \"lvSet\": [ null ] }", "'lvSet[0]'")]
    [InlineData("{ \"camBehaveSet\": { \"_camZoomFov\": 1e39 } }", "'camBehaveSet._camZoomFov': expected a finite number")]
    [InlineData("{ \"lvSet\": [ {}, {}, {}, {}, {} ] }", "lvSet holds 5 levels, at most 4")]
    public void The_error_names_the_place_of_the_bad_value(string text, string expected)
    {
        Debug.Clear();
        Assert.Null(CharacterDisplaySettingFormat.Read(text, "bad_ImgEffData.asset"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains(expected));
    }
}
