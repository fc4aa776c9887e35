/*
 * Loads and bakes the hero once, so that the GPU and CPU crowds can draw the same character. The
 * constructor parses the rig, bakes it, and derives the animation, bone data and mesh from that,
 * then builds the material from the shader file. Animation and Raw come from the same bake and
 * have to stay paired. A null from one of the readers becomes an exception here, so a constructed
 * instance has all its parts.
 */
using Client;
using Content;
using Engine;

namespace GpuSkinning;

/// <summary>The sample hero baked in memory the way the content tool bakes it: rig, animation, bone texture, mesh
/// and a material on the skinning shader of the shader bundle.</summary>
public sealed class HeroSource
{
    public HeroSource(string repository)
    {
        string content = Path.Combine(repository, "content");
        Rig = CharacterRig.Parse(File.ReadAllText(Path.Combine(content, "characters", "hero", "character.json")));
        Baked = Rig.Bake();
        Animation = GPUSkinningAnimationAsset.Read(Rig.AnimationJson("hero_gs", Baked), "hero")
            ?? throw new InvalidOperationException("the hero animation does not read");
        Raw = new TextAsset(Baked.Bytes);
        Mesh = MeshAsset.Read(Rig.MeshJson(), "hero") ?? throw new InvalidOperationException("the hero mesh does not read");
        string shaderFile = Path.Combine(content, "bundles", "resources", "assets", "artshader", "shader_gpuskinning.vessarn", "GPUSkinning.shader");
        Shader shader = Shader.Create(File.ReadAllText(shaderFile)) ?? throw new InvalidOperationException("the skinning shader does not parse");
        Material = new Material(shader);
        Material.SetColor("_TintColor", Rig.Color);
    }

    public CharacterRig Rig { get; }
    public BakedTexture Baked { get; }
    public GPUSkinningAnimation Animation { get; }
    public TextAsset Raw { get; }
    public Mesh Mesh { get; }
    public Material Material { get; }

    public static string FindRepository()
    {
        // Starts at the folder of the running program and climbs; Parent is null at the root,
        // which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
                return dir.FullName;
        throw new InvalidOperationException("Client.sln not found above " + AppContext.BaseDirectory);
    }
}
