using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Content;

/// <summary>
/// Bakes the GPU-skinned characters of content/characters/&lt;name&gt;/character.json into "_gs" bundles
/// (resources/assets/art/characters/&lt;name&gt;_gs.vessarn, needing the skinning shader bundle). A character is a
/// rig of bones, each with a pivot and a box of its body (weight 1 to its bone), and clips of Euler-angle keys per
/// bone. The bundle holds the animation file (.gsanim), the bone texture (.bytes: three RGBA half pixels per bone
/// and frame, rows 0 to 2 of the skinning matrix), the mesh (.mesh), the material (.mat) and, when the folder has a
/// motion.json, the blend table of its action states (_motion.txt).
/// </summary>
public static class CharacterBaker
{
    public const string Folder = "characters";
    public const string OutputFolder = "resources/assets/art/characters/";
    public const string ShaderBundle = "assets/artshader/shader_gpuskinning.vessarn";

    /// <summary>Adds one bundle entry per character to <paramref name="bundles"/> and returns their bytes by path.</summary>
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string root = Path.Combine(contentDir, Folder);
        if (!Directory.Exists(root))
            return built;
        foreach (string folder in Directory.EnumerateDirectories(root).OrderBy(f => f, StringComparer.Ordinal))
        {
            string file = Path.Combine(folder, "character.json");
            if (!File.Exists(file))
                continue;
            string name = Path.GetFileName(folder).ToLowerInvariant();
            try
            {
                var rig = CharacterRig.Parse(File.ReadAllText(file));
                string bundleName = "assets/art/characters/" + name + "_gs.vessarn";
                var writer = new AssetBundleWriter(bundleName, new[] { ShaderBundle });
                var baked = rig.Bake();
                writer.AddText($"Assets/{name}.gsanim", "GPUSkinningAnimation", rig.AnimationJson(name + "_gs", baked));
                writer.Add($"Assets/{name}_tex.bytes", AssetTypeRegistry.TextAssetType, baked.Bytes);
                writer.AddText($"Assets/{name}.mesh", "Mesh", rig.MeshJson());
                writer.AddText($"Assets/{name}.mat", "Material", rig.MaterialJson());
                // The blend table of the character's action states, when it has one.
                string motion = Path.Combine(folder, "motion.json");
                if (File.Exists(motion))
                    writer.AddText($"Assets/{name}_motion.txt", AssetTypeRegistry.TextAssetType, File.ReadAllText(motion));
                string output = OutputFolder + name + "_gs.vessarn";
                built[output] = writer.ToArray();
                bundles.Add(new BundleSource
                {
                    Folder = folder,
                    OutputPath = output,
                    Name = bundleName,
                    Dependencies = new List<string> { ShaderBundle },
                    Manifest = "art",
                });
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                result.Errors.Add($"{Folder}/{Path.GetFileName(folder)}/character.json: {e.Message}");
            }
        }
        return built;
    }
}
