/*
 * Checks when and how SceneManager swaps scenes. A load takes effect at the end of a frame, so the
 * tests ask for it, call Runtime.Step and then look objects up by name. Scenes come from
 * registered functions that return JSON or from files in a folder. Recorder behaviours in the
 * texts write their calls to the shared CallLog, whose lines give the order of teardown and
 * waking.
 */
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Scenes;

public class SceneManagerTests : EngineTestBase
{
    private const string Start = """
    { "objects": [ { "id": 1, "name": "Manager", "tag": "GameManager",
                     "components": [ { "type": "Engine.Tests.Core.Recorder", "fields": { "label": "manager" } } ] },
                   { "id": 2, "name": "Main Camera", "tag": "MainCamera" } ] }
    """;

    private const string Map = """
    { "objects": [ { "id": 1, "name": "Map", "tag": "Map",
                     "components": [ { "type": "Engine.Tests.Core.Recorder", "fields": { "label": "map" } } ] } ] }
    """;

    /// <summary>
    /// CallLog is shared, so lines of an earlier test would spoil the exact comparisons if it were
    /// not cleared here.
    /// </summary>
    public SceneManagerTests()
    {
        CallLog.Clear();
        SceneManager.RegisterScene("Start", () => Start);
        SceneManager.RegisterScene("Map", () => Map);
    }

    [Fact]
    public void LoadScene_replaces_the_scene_at_the_end_of_the_frame_and_keeps_dont_destroy_objects()
    {
        var kept = new GameObject("kept");
        Object.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        var loaded = new List<string>();
        // Copies the log at the moment of the event, which shows that sceneLoaded comes after
        // Awake and OnEnable and before Start.
        SceneManager.sceneLoaded += (s, mode) => loaded.Add(s.name + " " + mode + " " + string.Join(",", CallLog.Lines));

        SceneManager.LoadScene("Start");
        Assert.Null(GameObject.Find("Manager")); // not before the end of a frame
        Runtime.Step(0.1f);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        // The variable still holds a reference; == null is true because the engine object behind
        // it is destroyed, so Assert.Null would not do here.
        Assert.True(dropped == null);
        Assert.False(kept == null);
        Assert.NotNull(GameObject.FindWithTag("GameManager"));
        Assert.Equal(new[] { "manager:Awake@0", "manager:OnEnable@0" }, CallLog.Lines);
        Assert.Equal(new[] { "Start Single manager:Awake@0,manager:OnEnable@0" }, loaded);
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Equal(new[] { "Manager", "Main Camera" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));

        CallLog.Clear();
        Runtime.Step(0.1f); // Start of the new scene in the next frame
        Assert.Equal("manager:Start@1", CallLog.Lines[0]);

        CallLog.Clear();
        SceneManager.LoadScene("Map");
        Runtime.Step(0.1f);
        // The old scene gets its Update and LateUpdate first, then is torn down, and only then
        // does the new one wake, all within frame 2.
        Assert.Equal(new[]
        {
            "manager:Update@2", "manager:LateUpdate@2", "manager:OnDisable@2", "manager:OnDestroy@2",
            "map:Awake@2", "map:OnEnable@2",
        }, CallLog.Lines);
        Assert.Null(GameObject.Find("Manager"));
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_replaces_nothing()
    {
        var here = new GameObject("here");
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Runtime.Step(0.1f);
        Assert.False(here == null);
        Assert.True(Logged(LogType.Error, "Nowhere"));
        // Untitled is the scene the test started in, still active as nothing replaced it.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_scene_text_that_cannot_be_read_leaves_the_current_scene()
    {
        SceneManager.RegisterScene("Broken", () => "{ not json");
        var here = new GameObject("here");
        // The name is registered, so the failure lies in the text, and it must show before the old
        // scene is destroyed.
        SceneManager.LoadScene("Broken");
        Runtime.Step(0.1f);
        Assert.False(here == null);
        Assert.True(Logged(LogType.Error, "not valid JSON"));
    }

    [Fact]
    public void LoadSceneAsync_is_done_no_earlier_than_the_next_frame_and_waits_for_activation()
    {
        AsyncOperation op = SceneManager.LoadSceneAsync("Start")!;
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += _ => completed = true;
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.False(op.isDone);
        // Progress waits at 0.9 until activation is allowed, even after two frames.
        Assert.Equal(0.9f, op.progress);
        Assert.Null(GameObject.Find("Manager"));
        op.allowSceneActivation = true;
        Runtime.Step(0.1f);
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("Manager"));

        // asked inside a frame: built at the end of the following frame
        var asker = new GameObject("asker").AddComponent<AsksInUpdate>();
        // Update makes the request during this frame, whose end is too early to finish it; the end
        // of the next frame builds Map.
        Runtime.Step(0.1f);
        Assert.NotNull(asker.Operation);
        Assert.False(asker.Operation!.isDone);
        Runtime.Step(0.1f);
        Assert.True(asker.Operation.isDone);
        Assert.NotNull(GameObject.Find("Map"));
    }

    private sealed class AsksInUpdate : ScriptBehaviour
    {
        public AsyncOperation? Operation;

        /// <summary>
        /// The ??= asks once only; a second request in the next Update would replace the operation
        /// that the test watches.
        /// </summary>
        private void Update() => Operation ??= SceneManager.LoadSceneAsync("Map");
    }

    [Fact]
    public void Scenes_from_the_built_in_folder_and_additive_loads()
    {
        string folder = Path.Combine(Path.GetTempPath(), "engine-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The file holds the Map text under another name, so finding the object Map later
            // proves that Boot was read from the folder.
            File.WriteAllText(Path.Combine(folder, "Boot.json"), Map);
            SceneManager.BuiltInSceneFolder = folder;
            Assert.True(SceneManager.HasScene("Boot"));
            SceneManager.LoadScene("Boot");
            // Both loads are carried out within the one Step below: Boot replaces the scene, Start
            // joins it, and Boot stays the active one.
            SceneManager.LoadScene("Start", LoadSceneMode.Additive);
            Runtime.Step(0.1f);
            Assert.Equal(2, SceneManager.sceneCount);
            Assert.Equal("Boot", SceneManager.GetActiveScene().name);
            Assert.NotNull(GameObject.Find("Map"));
            Assert.NotNull(GameObject.Find("Manager"));
            Assert.Equal("Start", GameObject.Find("Manager")!.scene.name);

            SceneManager.UnregisterScene("Start");
            Assert.False(SceneManager.HasScene("Start"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_whole_scene_round_trips_through_its_text()
    {
        SceneManager.LoadScene("Start");
        Runtime.Step(0.1f);
        string text = SceneLoader.WriteScene(SceneManager.GetActiveScene());
        SceneManager.RegisterScene("Again", () => text);
        SceneManager.LoadScene("Again");
        Runtime.Step(0.1f);
        Assert.Equal("Again", SceneManager.GetActiveScene().name);
        // Compares two written texts, since the Start constant is laid out by hand and need not
        // match the writer's layout.
        Assert.Equal(text, SceneLoader.WriteScene(SceneManager.GetActiveScene()));
        Assert.Equal("manager", GameObject.Find("Manager")!.GetComponent<Recorder>()!.label);
    }
}
