/*
 * Checks how text becomes an AnimationCullingType: an exact member name or a number as text gives
 * that member, and null gives a default.
 */
using Engine;

namespace Client.Tests.Lua;

public sealed class StringHelperCullingTypeTests
{
    [Theory]
    [InlineData(null, AnimationCullingType.BasedOnRenderers)]
    [InlineData("AlwaysAnimate", AnimationCullingType.AlwaysAnimate)]
    [InlineData("BasedOnUserBounds", AnimationCullingType.BasedOnUserBounds)]
    [InlineData("2", AnimationCullingType.BasedOnClipBounds)]
    public void A_culling_type_name_gives_its_member_and_null_culls_by_renderers(string? name, AnimationCullingType expected) =>
        Assert.Equal(expected, StringHelper.StringToAnimationCullingType(name));

    /// <summary>
    /// Case counts, and an empty text is an error although null is not.
    /// </summary>
    [Theory]
    [InlineData("alwaysanimate")]
    [InlineData("")]
    [InlineData("Never")]
    public void A_text_that_names_no_culling_type_is_an_argument_error(string name) =>
        Assert.Throws<ArgumentException>(() => StringHelper.StringToAnimationCullingType(name));
}
