/*
 * Runs one script that builds a label and a skinned mesh renderer on a C# GameObject, then checks
 * the result from both sides. Values read back through the Lua getters prove the round trip, and
 * the C# components prove that the setters reached the real objects.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Lua;

/// <summary>Scripts add a text in the world and a skinned mesh by class name and set them up through their bindings.</summary>
public sealed class WorldTextAndSkinScriptTests : IDisposable
{
    private readonly BindingHost _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void A_script_adds_a_text_mesh_and_a_skinned_mesh_renderer_and_sets_them_up()
    {
        var go = new GameObject("Label");
        var bone = new GameObject("Bone");
        _b.Global("label", go);
        // The global holds the Transform, not the GameObject, because rootBone is compared with
        // bone.transform below.
        _b.Global("bone", bone.transform);
        _b.Run("""
            tm = label:AddComponent("TextMesh")
            tm:Settext("Marker")
            tm:SetfontSize(32)
            tm:SetcharacterSize(0.5)
            tm:Setanchor(TextAnchor.MiddleCenter)
            tm:Setalignment(TextAlignment.Center)
            tm:Setcolor(Vector3(1, 0.8, 0.2))
            text = label:GetComponent("TextMesh"):Gettext()
            skin = label:AddComponent("SkinnedMeshRenderer")
            skin:SetrootBone(bone)
            root = skin:GetrootBone():Getname()
            """);
        Assert.Equal("Marker", _b.Text("text"));
        Assert.Equal("Bone", _b.Text("root"));
        TextMesh tm = go.GetComponent<TextMesh>()!;
        Assert.Equal((32, 0.5f, TextAnchor.MiddleCenter, TextAlignment.Center), (tm.fontSize, tm.characterSize, tm.anchor, tm.alignment));
        // The script passes a Vector3 as the colour, so its y of 0.8 must arrive as green.
        Assert.Equal(0.8f, tm.color.g, 3);
        Assert.Same(bone.transform, go.GetComponent<SkinnedMeshRenderer>()!.rootBone);
        Assert.Empty(BindingHost.Errors());
    }
}
