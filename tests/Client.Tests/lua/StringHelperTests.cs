/*
 * Checks the StringHelper methods that turn text from scripts into tween modes and engine classes.
 * The mode parsers share two tables, one of accepted and one of rejected texts, and each row
 * carries the parser it is meant for. The asset class lookup is tested apart because it falls back
 * instead of throwing.
 */
using Engine;

namespace Client.Tests.Lua;

public sealed class StringHelperTests
{
    /// <summary>
    /// The parsers return different enums, so each is wrapped to return object and one theory can
    /// cover them. Null need not mean the zero member: for PathMode it gives Full3D, while "0"
    /// gives Ignore.
    /// </summary>
    public static TheoryData<Func<string?, object>, string?, object> Parsed() => new()
    {
        { n => StringHelper.StringToEase(n), null, Ease.Linear },
        { n => StringHelper.StringToEase(n), "OutQuad", Ease.OutQuad },
        { n => StringHelper.StringToEase(n), "InOutBounce", Ease.InOutBounce },
        { n => StringHelper.StringToEase(n), "1", Ease.Linear },
        { n => StringHelper.StringToLoopType(n), null, LoopType.Incremental },
        { n => StringHelper.StringToLoopType(n), "Yoyo", LoopType.Yoyo },
        { n => StringHelper.StringToLoopType(n), "Restart", LoopType.Restart },
        { n => StringHelper.StringToPathType(n), null, PathType.Linear },
        { n => StringHelper.StringToPathType(n), "CatmullRom", PathType.CatmullRom },
        { n => StringHelper.StringToPathMode(n), null, PathMode.Full3D },
        { n => StringHelper.StringToPathMode(n), "TopDown2D", PathMode.TopDown2D },
        { n => StringHelper.StringToPathMode(n), "0", PathMode.Ignore },
        { n => StringHelper.StringToRotateMode(n), null, RotateMode.Fast },
        { n => StringHelper.StringToRotateMode(n), "LocalAxisAdd", RotateMode.LocalAxisAdd },
        { n => StringHelper.StringToRotateMode(n), "FastBeyond360", RotateMode.FastBeyond360 },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void A_mode_name_gives_its_member_and_null_the_default(Func<string?, object> parse, string? name, object expected) =>
        Assert.Equal(expected, parse(name));

    /// <summary>
    /// Wrong case, unknown names and the empty text are refused; only null selects a default.
    /// </summary>
    public static TheoryData<Func<string?, object>, string> Rejected() => new()
    {
        { n => StringHelper.StringToEase(n), "outquad" },
        { n => StringHelper.StringToEase(n), "Bouncy" },
        { n => StringHelper.StringToLoopType(n), "" },
        { n => StringHelper.StringToPathType(n), "Spline" },
        { n => StringHelper.StringToPathMode(n), "full3d" },
        { n => StringHelper.StringToRotateMode(n), "Slow" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_text_that_names_no_member_is_an_argument_error(Func<string?, object> parse, string name) =>
        Assert.Throws<ArgumentException>(() => parse(name));

    /// <summary>
    /// An unknown name, a wrong case or null gives Engine.Object without an error. "RenderTexture"
    /// gives the wider class Texture.
    /// </summary>
    [Theory]
    [InlineData("Texture", typeof(Texture))]
    [InlineData("RenderTexture", typeof(Texture))]
    [InlineData("GameObject", typeof(GameObject))]
    [InlineData("texture", typeof(Engine.Object))]
    [InlineData(null, typeof(Engine.Object))]
    public void An_asset_class_name_gives_its_engine_class(string? name, Type expected) =>
        Assert.Equal(expected, StringHelper.StringToType(name));
}
