using System.Globalization;
using System.Text;
using Engine;

namespace Content;

/// <summary>
/// Makes the emoticon packs and the sprite bundles from content/emotions/emotions.json (see
/// <see cref="EmotionSheet"/>): the index bundle "assets/emotion/emotion.vessarn" with the text asset "emotion"
/// ({"pack":[{"pack_ind":P,"pack_emo":[{"emo_ind":I,"emo_num":F}, …]}, …]}), one page bundle
/// "assets/emotion/{P}.vessarn" per page holding a sprite "A_B" for frame B of emoticon A (both from 1), and one
/// bundle "assets/sprites/{name}.vessarn" per sprite group. All go to the UI manifest.
/// </summary>
public static class EmotionBaker
{
    public const string Folder = "emotions";
    public const string SourceFile = "emotions.json";
    public const string IndexBundle = "assets/emotion/emotion.vessarn";

    /// <summary>Adds one bundle entry per made bundle to <paramref name="bundles"/> and returns their bytes by path.</summary>
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string file = Path.Combine(contentDir, Folder, SourceFile);
        if (!File.Exists(file))
            return built;
        EmotionSheet sheet;
        try
        {
            sheet = EmotionSheet.Parse(File.ReadAllText(file));
        }
        catch (FormatException e)
        {
            result.Errors.Add($"{Folder}/{SourceFile}: {e.Message}");
            return built;
        }
        string folder = Path.GetDirectoryName(file)!;
        void Add(string name, AssetBundleWriter writer)
        {
            string output = ContentLayout.ResourcesFolder + name;
            if (bundles.Any(b => b.OutputPath == output))
            {
                result.Errors.Add($"{Folder}/{SourceFile}: the bundle {name} is also made from content/bundles");
                return;
            }
            built[output] = writer.ToArray();
            bundles.Add(new BundleSource { Folder = folder, OutputPath = output, Name = name, Manifest = "ui" });
        }

        if (sheet.Pages.Count > 0)
        {
            var index = new AssetBundleWriter(IndexBundle);
            index.Add("Assets/emotion.txt", AssetTypeRegistry.TextAssetType, Encoding.UTF8.GetBytes(IndexJson(sheet)));
            Add(IndexBundle, index);
            for (int p = 0; p < sheet.Pages.Count; p++)
            {
                string name = string.Format(CultureInfo.InvariantCulture, "assets/emotion/{0}.vessarn", p);
                var page = new AssetBundleWriter(name);
                for (int a = 0; a < sheet.Pages[p].Count; a++)
                    for (int f = 0; f < sheet.Pages[p][a].Frames; f++)
                        page.Add($"Assets/{a + 1}_{f + 1}.png", "Sprite", EmotionArt.Frame(sheet.Pages[p][a], f, sheet.Size));
                Add(name, page);
            }
        }
        foreach (var (module, sprites) in sheet.Sprites)
        {
            string name = $"assets/sprites/{module}.vessarn";
            var writer = new AssetBundleWriter(name);
            foreach (SpriteDesign sprite in sprites)
                writer.Add($"Assets/{sprite.Name}.png", "Sprite", EmotionArt.Picture(sprite));
            Add(name, writer);
        }
        return built;
    }

    /// <summary>The index text of the sheet's pages.</summary>
    public static string IndexJson(EmotionSheet sheet)
    {
        var text = new StringBuilder("{\"pack\":[");
        for (int p = 0; p < sheet.Pages.Count; p++)
        {
            if (p > 0)
                text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $"{{\"pack_ind\":{p},\"pack_emo\":[");
            for (int i = 0; i < sheet.Pages[p].Count; i++)
            {
                if (i > 0)
                    text.Append(',');
                text.Append(CultureInfo.InvariantCulture, $"{{\"emo_ind\":{i},\"emo_num\":{sheet.Pages[p][i].Frames}}}");
            }
            text.Append("]}");
        }
        return text.Append("]}").ToString();
    }
}
