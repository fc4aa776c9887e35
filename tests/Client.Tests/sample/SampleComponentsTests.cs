using System.Text.RegularExpressions;
using Client.Tests.Core;
using Engine;
using SampleGame;

namespace Client.Tests.Sample;

/// <summary>The sample game's own components, registered as the player registers them, are found the two ways the
/// sample names them: by short name from its scripts and by full name from its scene file.</summary>
public sealed class SampleComponentsTests : IDisposable
{
    public SampleComponentsTests() => ClientTestEnvironment.ResetAll();

    public void Dispose() => ClientTestEnvironment.ResetAll();

    [Fact]
    public void The_scripts_short_names_and_the_scene_file_s_full_names_resolve_to_the_sample_s_classes()
    {
        Assert.True(SampleComponents.Register());
        Assert.True(SampleComponents.Register(), "registering again");
        foreach (var (name, type) in SampleComponents.Types)
            Assert.Same(type, TypeHelper.StringToType(name));

        string[] sceneNames = Regex.Matches(RepositoryContent.Scene("Start"), "\"type\": \"(SampleGame\\.\\w+)\"")
            .Select(m => m.Groups[1].Value).Distinct().ToArray();
        Assert.Equal(["SampleGame.GPUSkinningCrowd"], sceneNames);
        Debug.Clear();
        GameObject built = SceneLoader.Instantiate(
            "{\"objects\":[{\"id\":1,\"name\":\"Row\",\"components\":[{\"type\":\"" + sceneNames[0] + "\",\"fields\":{\"columns\":4}}]}]}")!;
        Assert.Equal(4, built.GetComponent<GPUSkinningCrowd>()!.columns);
        Assert.DoesNotContain(Debug.Entries, e => e.Type != LogType.Log);
    }
}
