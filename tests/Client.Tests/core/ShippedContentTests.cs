/*
 * Loads the repository's real templates and scenes and checks the children, tags and components in
 * them. The constructor points Resources at the built-in folder. The template tests look children
 * up by path, while the scene tests load a scene, step one frame and then search it. An edit to
 * the content alone can therefore make these tests fail.
 */
using Engine;

namespace Client.Tests.Core;

/// <summary>The first scenes, the scene "Start" and the built-in templates load cleanly and have the objects the
/// start-up code looks for.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly ClientTestEnvironment _env = new();

    public ShippedContentTests() => Resources.Root = RepositoryContent.Builtin;

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Anything but a plain log entry counts as a failure, warnings included.
    /// </summary>
    private static void AssertCleanLog() =>
        Assert.DoesNotContain(Debug.Entries, e => e.Type != LogType.Log);

    [Theory]
    [InlineData("Loading/LD", new[] { "BG" })]
    [InlineData("Login/LG", new[] { "BG", "LG", "NA/i", "PA/i", "NA/tp", "PA/tp" })]
    [InlineData("Loading/Laading", new[] { "tip" })]
    public void Each_template_has_the_children_start_up_uses(string path, string[] children)
    {
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        foreach (string child in children)
            Assert.NotNull(template!.transform.Find(child));
        AssertCleanLog();
    }

    [Fact]
    public void The_form_has_a_button_two_input_fields_and_hidden_hints()
    {
        var form = Engine.Object.Instantiate(Resources.Load<GameObject>("Login/LG")!);
        Assert.NotNull(form.transform.Find("LG")!.GetComponent<Button>());
        Assert.NotNull(form.transform.Find("NA/i")!.GetComponent<InputField>());
        Assert.NotNull(form.transform.Find("PA/i")!.GetComponent<InputField>());
        // Find reaches inactive children too, so the hint can exist and still be hidden. It has to
        // start hidden, because the form code turns it on when its field is empty.
        Assert.False(form.transform.Find("NA/tp")!.gameObject.activeSelf);
        Assert.False(form.transform.Find("PA/tp")!.gameObject.activeSelf);
        Assert.NotNull(Resources.Load<GameObject>("Loading/Laading")!.transform.Find("tip")!.GetComponent<Text>());
    }

    [Theory]
    [InlineData("Launch", typeof(Starter))]
    [InlineData("LaunchMini", typeof(LG))]
    public void Each_first_scene_holds_its_bootstrap(string scene, Type bootstrap)
    {
        SceneManager.BuiltInSceneFolder = RepositoryContent.BuiltinScenes;
        try
        {
            SceneManager.LoadScene(scene);
            // The scene's objects can be searched only after a frame has completed the load.
            Runtime.Step(0.02f);
            Assert.Single(Engine.Object.FindObjectsOfType(bootstrap));
        }
        finally
        {
            // The folder is static, so it is reset even when an assertion fails, or later tests
            // would see it.
            SceneManager.BuiltInSceneFolder = null;
        }
    }

    [Fact]
    public void The_scene_Start_follows_the_scene_contract()
    {
        // Start is not among the built-in first scenes, so its text is supplied through a
        // delegate.
        SceneManager.RegisterScene("Start", () => RepositoryContent.Scene("Start"));
        Application.platform = RuntimePlatform.Android;
        ResourceManager.GetInstance();
        SceneManager.LoadScene("Start");
        Runtime.Step(0.02f);

        GameObject manager = GameObject.FindWithTag("GameManager")!;
        Assert.NotNull(manager.GetComponent<GameManager>());
        Assert.NotNull(Camera.main);
        Assert.NotNull(Camera.main!.GetComponent<CameraController>());
        Assert.NotNull(GameObject.FindWithTag("UICamera")!.GetComponent<Camera>());
        Transform canvas = GameObject.FindWithTag("MainCanvas")!.transform;
        // These names are looked up by string: GlobalObject holds Headwears and MainUI, and the
        // mini client hangs its loading overlay under AlertCanvas.
        Assert.NotNull(canvas.Find("Headwears"));
        Assert.NotNull(canvas.Find("MainUI"));
        Assert.NotNull(canvas.Find("AlertCanvas"));
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Warning);
    }
}
