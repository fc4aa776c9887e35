/*
 * Runs one Lua script against a live rich text and emoticon image, then triggers the callbacks
 * from C# and reads the script's globals back. The objects are handed over as globals before the
 * script runs, and the pointer events come after it, once the callbacks are set. The emoticon
 * manager outlives a single test, so it is reset before and after.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>The rich text, the emoticon image and the packs as scripts reach them: their members under the script
/// names and Lua functions as link and click callbacks.</summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly BindingHost _host = new();

    /// <summary>
    /// Clears packs left by earlier tests; the page count of 0 asserted below depends on it.
    /// </summary>
    public ScriptSurfaceTests() => EmotionManager.ResetForTests();

    public void Dispose()
    {
        EmotionManager.ResetForTests();
        _host.Dispose();
    }

    [Fact]
    public void Scripts_set_the_text_and_receive_link_releases_and_emoticon_clicks_in_Lua_functions()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 }.AddComponent<Canvas>();
        var go = new GameObject("Chat", typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(400f, 60f);
        InlineSpriteText chat = go.AddComponent<InlineSpriteText>();
        EmotionImage face = new GameObject("Face", typeof(RectTransform)).AddComponent<EmotionImage>();
        _host.Global("chat", chat);
        _host.Global("face", face);

        // The first line escapes only "<b>" and joins it to a real link tag, so the one string
        // checks both treatments.
        _host.Run("""
            chat:SetText('go ' .. InlineSpriteText:EscapeMarkup('<b>') .. ' <h click="shop" text="here" />')
            chat:SetHrefCallBack(function(id, pos) clicked = id; clickedX = pos.x end)
            source = chat:GetText()
            width = chat:GetPreferredWidth()
            face:SetEmotionPageIndex(3, 9)
            face:SetClickCallBack(function(page, id) got = page * 100 + id end)
            pages = EmotionManager:GetInstance():GetEmotionPageCount()
            """);
        // Link boxes are filled by the mesh build, so the text has to be rebuilt before a release
        // can hit one.
        chat.ForceRebuild();
        Engine.Rect box = Assert.Single(Assert.Single(chat.HrefTags).boxes);
        Vector3 world = chat.transform.TransformPoint(new Vector3(box.center.x, box.center.y, 0f));
        chat.OnPointerUp(new PointerEventData(null) { position = new Vector2(world.x, world.y) });
        face.OnPointerClick(new PointerEventData(null));

        // The script gets back the source with its tags, while OutputText holds the link's text
        // alone.
        Assert.Equal("go \uFF1Cb> <h click=\"shop\" text=\"here\" />", _host.Text("source"));
        Assert.Equal("go \uFF1Cb> here", chat.OutputText);
        Assert.True(_host.Number("width") > 0);
        Assert.Equal("shop", _host.Text("clicked"));
        Assert.Equal(world.x, _host.Number("clickedX"), 3);
        // 3 × 100 + 9: the click reports the page and index that were set, even though no pack is
        // loaded.
        Assert.Equal(309, _host.Number("got"));
        Assert.Equal(0, _host.Number("pages"));
        Assert.Empty(BindingHost.Errors());
    }
}
