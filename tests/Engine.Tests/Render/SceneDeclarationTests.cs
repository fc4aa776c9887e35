/*
 * Loads a scene from JSON text and checks that its camera draws its mesh, which joins scene
 * loading, built-in asset lookup and rendering in one pass. The single test registers the text as
 * a scene, loads it, runs frames and inspects the Recorder's draws.
 */
namespace Engine.Tests.Render;

/// <summary>A scene file that declares a camera and a mesh is drawn through the rendering.</summary>
public sealed class SceneDeclarationTests : HeadlessTestBase
{
    /// <summary>The way a scene declares a camera and a mesh (as the sample content's first scene does).</summary>
    public const string Scene = @"{ ""objects"": [
  { ""id"": 1, ""name"": ""Main Camera"", ""tag"": ""MainCamera"", ""components"": [
      { ""type"": ""Transform"", ""fields"": { ""localPosition"": [0, 0, -10] } },
      { ""type"": ""Camera"", ""fields"": { ""orthographic"": true, ""orthographicSize"": 3, ""clearFlags"": ""SolidColor"",
          ""backgroundColor"": [0.1, 0.1, 0.2, 1], ""depth"": 0, ""cullingMask"": -1 } } ] },
  { ""id"": 2, ""name"": ""Cube"", ""components"": [
      { ""type"": ""Transform"", ""fields"": { ""localEulerAngles"": [30, 45, 0] } },
      { ""type"": ""MeshFilter"", ""fields"": { ""sharedMesh"": { ""asset"": ""builtin:Cube"", ""type"": ""Mesh"" } } },
      { ""type"": ""MeshRenderer"", ""fields"": { ""sharedMaterials"": [ { ""asset"": ""builtin:DefaultMaterial"", ""type"": ""Material"" } ] } } ] }
] }";

    [Fact]
    public void A_scene_with_a_camera_and_a_mesh_draws_the_mesh_in_the_camera()
    {
        // Must be set before the scene loads, since the text names its mesh and material by
        // "builtin:" paths.
        SceneLoader.AssetResolver = RenderAssets.Resolve;
        SceneManager.RegisterScene("RenderDemo", () => Scene);
        SceneManager.LoadScene("RenderDemo");
        Frame();
        // Drops what the first frame recorded, so Single below counts the draws of one frame only.
        Recorder.Clear();
        Frame();

        // Found through the MainCamera tag in the scene text.
        Camera cam = Camera.main!;
        Assert.NotNull(cam);
        Assert.True(cam.orthographic);
        Assert.Equal(3f, cam.orthographicSize);
        Assert.Null(cam.targetTexture);
        DrawCommand draw = Recorder.DrawsOf(cam).Single();
        Assert.Equal("Cube", draw.Renderer!.name);
        // The scene uses the shared built-in mesh itself, not a copy.
        Assert.Same(Primitives.GetMesh(PrimitiveType.Cube), draw.Mesh);
        Assert.Equal("Engine/Diffuse", draw.Shader.name);
        // The camera has no target texture, so its draw goes to no colour texture either, which
        // stands for the screen.
        Assert.Null(Recorder.Commands.First(c => c.Kind == RecordedCommandKind.Draw).Target.Color);
    }
}
