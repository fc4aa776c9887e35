/*
 * Feeds short JSON texts to JsonRecordReader.TryRead and checks both outcomes. A good text must
 * fill a RegionInfo down through its nested arrays, with defaults for absent keys. A bad one must
 * give false, a null region and an error that carries the path to the offending value.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>Region files read into their records: what is kept, what is skipped, and what is refused with its place.</summary>
public sealed class JsonRecordReaderTests
{
    [Fact]
    public void Fields_nested_records_and_arrays_are_read_and_unknown_keys_skipped()
    {
        // Unknown keys at two depths and a comma before the closing brace must not stop the
        // reader.
        string json = """
            { "ncol": 4, "nrow": 2, "grids": "1,2", "unknown": [1, {"a": 2}],
              "jumpInfos": [ { "jumpId": 261, "positions": [ { "x": 1.5, "y": 0, "z": -2, "t": 0.25, "extra": 9 } ] } ], }
            """;
        Assert.True(JsonRecordReader.TryRead(json, out RegionInfo? region, out string error), error);
        // gridEXs and waterVerts are not in the text: an absent string reads as empty, an absent
        // array as null.
        Assert.Equal((4, 2, "1,2", ""), (region.ncol, region.nrow, region.grids, region.gridEXs));
        JumpInfo jump = Assert.Single(region.jumpInfos!);
        Assert.Equal(261, jump.jumpId);
        JumpPos at = Assert.Single(jump.positions!);
        Assert.Equal((1.5f, 0f, -2f, 0.25f), (at.x, at.y, at.z, at.t));
        Assert.Null(region.waterVerts);
    }

    /// <summary>
    /// 1e12 is whole but too large for a 32-bit integer, and 1e40 exceeds a float's maximum of
    /// about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("", "the text is empty")]
    [InlineData("[1]", "the text is not a JSON object")]
    [InlineData("{ \"ncol\": ", "not valid JSON")]
    [InlineData("{ \"ncol\": \"4\" }", "'ncol': expected a whole number")]
    [InlineData("{ \"ncol\": 4.5 }", "ncol")]
    [InlineData("{ \"ncol\": 1e12 }", "ncol")]
    [InlineData("{ \"ncol\": null }", "ncol")]
    [InlineData("{ \"jumpInfos\": [ { \"positions\": [ { \"x\": 1e40 } ] } ] }", "'jumpInfos[0].positions[0].x': expected a finite number")]
    [InlineData("{ \"jumpInfos\": [ { \"jumpId\": true } ] }", "'jumpInfos[0].jumpId': expected a whole number")]
    public void A_value_of_the_wrong_kind_is_refused_naming_where(string json, string expected)
    {
        Assert.False(JsonRecordReader.TryRead(json, out RegionInfo? region, out string error));
        Assert.Null(region);
        Assert.Contains(expected, error);
    }
}
