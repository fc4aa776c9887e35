/*
 * Checks the argument-count and receiver guards across the extension members with one shared table
 * of calls. The constructor publishes one receiver per global name and records the GameObject that
 * carries it. Each row of the table names such a global, and two theories read the same rows: one
 * runs the wrong-count call on a live receiver, the other destroys the owner and runs the correct
 * call. Further tests cover a nil receiver and the presence of members in the Lua tables.
 */
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>
/// The guards every extension member shares: a call with a count outside its range gives nothing and logs nothing,
/// and a destroyed receiver gives nothing and is reported once, in the member's own text.
/// </summary>
public sealed class ExtensionGuardTests : IDisposable
{
    private readonly ExtensionHost _h = new();
    /// <summary>
    /// Keyed by the Lua global's name. It holds the GameObject even where the global is a
    /// component, because destroying the object is what kills the receiver. A receiver named in the
    /// table but missing here would fail the lookup in the destroyed-receiver test.
    /// </summary>
    private readonly Dictionary<string, GameObject> _owners = new();

    public ExtensionGuardTests()
    {
        var go = Own("go", new GameObject("go"));
        _h.Global("go", go);
        _h.Global("t", Own("t", new GameObject("t")).transform);
        // Creating the object with a RectTransform makes its transform one, so the Lua global
        // reaches the rectangle members although the static type here is Transform.
        _h.Global("rt", Own("rt", new GameObject("rt", typeof(RectTransform))).transform);
        Add<Text>("text");
        Add<Image>("image");
        Add<RawImage>("raw");
        Add<Button>("button");
        Add<Toggle>("toggle");
        Add<Slider>("slider");
        Add<InputField>("input");
        Add<ScrollRect>("scroll");
        Add<CanvasGroup>("group");
        Add<GridLayoutGroup>("grid");
        Add<VerticalLayoutGroup>("column");
        Add<Outline>("outline");
        Add<AudioSource>("audio");
        _h.Global("mr", Own("mr", new GameObject("mr")).AddComponent<MeshRenderer>());
        _h.Global("cam", Own("cam", new GameObject("cam")).AddComponent<Camera>());
        Debug.Clear();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The assignment yields the object, so a caller can record it and go on to its transform or
    /// add a component in one expression.
    /// </summary>
    private GameObject Own(string global, GameObject go) => _owners[global] = go;

    private void Add<T>(string global) where T : Component
    {
        T c = ExtensionHost.Ui<T>(global);
        Own(global, c.gameObject);
        _h.Global(global, c);
    }

    /// <summary>Receiver global, a call with a right count, one with a wrong count, the text for a destroyed receiver.</summary>
    public static TheoryData<string, string, string, string> Members() => new()
    {
        { "go", "go:FindChildKelmot('a')", "go:FindChildKelmot()", "Can't find Engine.GameObject!!!" },
        { "go", "go:SetStringLayer('UI', true)", "go:SetStringLayer('UI')", "Can't find Engine.GameObject!!!" },
        { "go", "go:GetIndexInParentChilds()", "go:GetIndexInParentChilds(1)", "Can't find Engine.GameObject!!!" },
        { "go", "go:GetComponent('Transform')", "go:GetComponent('Transform', true)", "GetComponent:Can't find Engine.GameObject!!!" },
        { "go", "go:GetComponentsInParent('Transform', true)", "go:GetComponentsInParent('Transform', true, 1)", "GetComponentsInParent:Can't find Engine.GameObject!!!" },
        { "t", "t:DOMove(V3(1, 2, 3), 1)", "t:DOMove(V3(1, 2, 3))", "Can't find Engine.Transform!!!" },
        { "t", "t:DOPath(V3(1, 2, 3), 1)", "t:DOPath()", "Can't find Engine.Transform!!!" },
        { "t", "t:Rotate(V3(0, 90, 0))", "t:Rotate(1, 2, 3, 1, 5)", "Rotate:Can't find Engine.Transform!!!" },
        { "rt", "rt:SetPivotWthoutChangingPosition(V2(0, 0))", "rt:SetPivotWthoutChangingPosition()", "Can't find Engine.RectTransform!!!" },
        { "rt", "rt:DOSizeDelta(V2(1, 1), 1)", "rt:DOSizeDelta(V2(1, 1))", "Can't find Engine.RectTransform!!!" },
        { "text", "text:SetColor(C(1, 0, 0))", "text:SetColor(C(1, 0, 0), 1)", "Can't find Engine.Text!!!" },
        { "text", "text:SetGray(true)", "text:SetGray(true, C(0, 0, 0), 1)", "Can't find Engine.Text!!!" },
        { "text", "text:DONumber(0, 10, 1)", "text:DONumber(0, 10)", "Can't find Engine.Text!!!" },
        { "image", "image:SetFillConfig(1, 1, true)", "image:SetFillConfig(1, 1)", "Can't find Engine.Image!!!" },
        { "image", "image:DOFillAmount(1, 1)", "image:DOFillAmount(1)", "Can't find Engine.Image!!!" },
        { "raw", "raw:DOColor(C(1, 1, 1, 1), 1)", "raw:DOColor(C(1, 1, 1, 1))", "Can't find Engine.RawImage!!!" },
        { "button", "button:SetClickFunc(nop)", "button:SetClickFunc()", "Can't find Engine.Button!!!" },
        { "toggle", "toggle:RemoveAllListeners()", "toggle:RemoveAllListeners(nop)", "Can't find Engine.Toggle!!!" },
        { "slider", "slider:DOValue(1, 1)", "slider:DOValue(1)", "Can't find Engine.Slider!!!" },
        { "input", "input:SetOnEndEditFunc(nop)", "input:SetOnEndEditFunc(nop, 1)", "Can't find Engine.InputField!!!" },
        { "scroll", "scroll:SetOnValueChangedCallback(nop)", "scroll:SetOnValueChangedCallback()", "SetOnValueChanged:Can't find Engine.ScrollRect!!!" },
        { "image", "image:SetOnCullStateCallback(nop)", "image:SetOnCullStateCallback(nop, nop)", "SetOnCullStateChanged:Can't find Engine.MaskableGraphic!!!" },
        { "group", "group:DoAlpha(0, 1)", "group:DoAlpha(0, 1, 1)", "Can't find Engine.CanvasGroup !!!" },
        { "grid", "grid:SetPadding(0, 4)", "grid:SetPadding(0)", "Can't find Engine.GridLayoutGroup!!!" },
        { "column", "column:SetPadding(0, 4)", "column:SetPadding(0)", "Can't find Engine.HorizontalOrVerticalLayoutGroup!!!" },
        { "outline", "outline:GetColor()", "outline:GetColor(1)", "Can't find Engine.Outline!!!" },
        { "audio", "audio:StopGrowUp(1)", "audio:StopGrowUp()", "Can't find Engine.AudioSource!!!" },
        { "mr", "mr:SetAlpha(0.5)", "mr:SetAlpha()", "Can't find Engine.MeshRenderer!!!" },
        { "cam", "cam:DOFieldOfView(30, 1)", "cam:DOFieldOfView(30)", "Can't find Engine.Camera!!!" },
    };

    /// <summary>
    /// The count includes missing and surplus arguments: SetPadding(0) has one too few, GetColor(1)
    /// one too many. A new row needs a wrong count here, not a wrong type, since a type failure may
    /// be logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void A_wrong_count_gives_nothing_and_logs_nothing(string receiver, string call, string wrongCount, string destroyed)
    {
        _ = (receiver, call, destroyed);
        // Zero means that no value came back at all; a member returning an explicit nil would
        // count as 1.
        Assert.Equal(0, _h.Count(wrongCount));
        Assert.Empty(Debug.Entries);
        // Shows that a rejected tween call did not start a tween before giving up.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The expected text belongs to the member, not to the global's type: some rows carry the
    /// member name as a prefix, and the image's cull callback reports MaskableGraphic. Copy the
    /// text exactly when adding a row, including the space before the exclamation marks in the
    /// CanvasGroup one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void A_destroyed_receiver_gives_nothing_and_is_reported_in_the_members_text(string receiver, string call, string wrongCount, string destroyed)
    {
        _ = wrongCount;
        // The Lua global still holds its reference after this, so the call below reaches the
        // member with a dead object rather than with nil.
        Engine.Object.DestroyImmediate(_owners[receiver]);
        Assert.Equal(0, _h.Count(call));
        // The script log puts its time stamp and level before the text and the traceback after it; the engine log
        // writes the text alone.
        string error = Assert.Single(ExtensionHost.Errors());
        int at = error.IndexOf(destroyed, StringComparison.Ordinal);
        // The text must open the entry or follow the level tag directly. A member that logged
        // "GetComponent:Can't find…" would therefore fail a row that expects the text without that
        // prefix. A text that is not found gives -1 and fails both alternatives.
        Assert.True(at == 0 || (at > 0 && error[..at].EndsWith("[ERROR]")), error);
        int after = at + destroyed.Length;
        // Nothing but the traceback may follow, so a longer message that merely begins with the
        // expected text fails as well.
        Assert.True(after == error.Length || error[after..].StartsWith("stack traceback"), error);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_slot_without_a_cached_object_is_the_receiver_failure_and_is_logged()
    {
        // The dot call puts nil in the receiver's place while the number of values stays right, so
        // the count guard lets it through and the receiver check has to answer.
        Assert.Equal(0, _h.Count("Text.SetColor(nil, C(1, 0, 0))"));
        Assert.Contains(ExtensionHost.Errors(), e => e.Contains("[ERROR]expect self, but get null"));
    }

    [Fact]
    public void The_extensions_join_the_generated_tables_and_the_camera_keeps_its_generated_members()
    {
        // The first two checks read the class tables, where extension and generated members must
        // sit side by side; the last reads through live objects, the way scripts call them.
        Assert.True(_h.Is("type(Camera.DOFieldOfView) == 'function' and type(Camera.GetfieldOfView) == 'function'"));
        Assert.True(_h.Is("type(GameObject.GetComponent) == 'function' and type(GameObject.SetActive) == 'function'"));
        Assert.True(_h.Is("type(cam.DOFieldOfView) == 'function' and type(text.DONumber) == 'function'"));
    }
}
