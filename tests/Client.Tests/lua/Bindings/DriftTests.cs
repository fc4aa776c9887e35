/*
 * Guards the generated Lua bindings and the generator that writes them. Repository.Generate turns
 * the manifest and the client assembly into a map from file name to text, Differences compares
 * that map with a folder, and Write brings a folder into line with it. One test compares the
 * committed folder, another damages a temporary copy to prove that each kind of drift is noticed,
 * and the rest feed small manifests straight to BindingGenerator to check what it refuses.
 */
using BindGen;

namespace Client.Tests.Lua.Bindings;

/// <summary>The committed generated bindings are exactly what the generator writes from the manifest and the code.</summary>
public sealed class DriftTests
{
    /// <summary>
    /// The search starts at the test output folder, so the tests must run from inside the
    /// repository tree.
    /// </summary>
    private static string Root => Repository.FindRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no Client.sln above the tests");

    [Fact]
    public void The_committed_bindings_match_a_fresh_generation()
    {
        // Generation reads the assembly loaded by this test run, so a changed member signature can
        // cause drift even when the manifest is untouched.
        var files = Repository.Generate(Repository.ManifestPath(Root), typeof(LuaObject).Assembly);
        List<string> diffs = Repository.Differences(files, Repository.GeneratedFolder(Root));
        // At most ten differences are listed, to keep the message readable after a broad change.
        Assert.True(diffs.Count == 0,
            "The generated script bindings are out of date (" + string.Join("; ", diffs.Take(10)) + (diffs.Count > 10 ? "; ..." : "")
            + "). Regenerate them from the repository root with: " + BindingGenerator.RegenerateCommand + " -- and commit src/Client/lua/Generated.");
    }

    [Fact]
    public void A_hand_edit_a_stray_file_and_a_missing_file_are_each_caught()
    {
        var files = Repository.Generate(Repository.ManifestPath(Root), typeof(LuaObject).Assembly);
        string dir = Directory.CreateTempSubdirectory("bindgen-").FullName;
        try
        {
            Repository.Write(files, dir);
            Assert.Empty(Repository.Differences(files, dir));
            string edited = files.Keys.First(k => k.StartsWith("Lua_Quill_LuaLooper"));
            File.AppendAllText(Path.Combine(dir, edited), "// a hand edit\n");
            File.WriteAllText(Path.Combine(dir, "Lua_Stray_Auto.cs"), "");
            File.Delete(Path.Combine(dir, "TypeHelper.Pairs.cs"));
            // Sorting by file name in ordinal order makes the comparison independent of the order
            // in which Differences reports.
            Assert.Equal([edited + " differs", "Lua_Stray_Auto.cs is not generated", "TypeHelper.Pairs.cs is missing"],
                Repository.Differences(files, dir).OrderBy(s => s.Split(' ')[0], StringComparer.Ordinal));
            // Write returns the number of files it had to change, not the number it knows: one
            // rewritten, one stray file removed and one restored make 3.
            Assert.Equal(3, Repository.Write(files, dir));
            Assert.Empty(Repository.Differences(files, dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each manifest is well formed but for one fault, and the text must name it. In the ordering
    /// case GameObject stands before Object, its base class.
    /// </summary>
    [Theory]
    [InlineData("[list L framework]\nClient.NoSuchClass\n", "no type Client.NoSuchClass")]
    [InlineData("[list L framework]\nClient.LuaLooper members=ClearTimers,NoSuchMember\n", "has no bindable member NoSuchMember")]
    [InlineData("[list L framework]\nClient.LuaLooper exclude=NoSuchMember\n", "no member NoSuchMember to exclude")]
    [InlineData("[list L engine]\nEngine.GameObject\nEngine.Object\n", "is listed before its base")]
    [InlineData("[callbacks]\nClient.NoSuchCallback\n", "no type Client.NoSuchCallback")]
    [InlineData("[types]\nEngine.Transform\nEngine.Transform\n", "repeats a name or a type")]
    [InlineData("[list L engine]\nEngine.Object option=1\n", "unknown option option")]
    public void A_manifest_naming_what_does_not_exist_or_out_of_order_fails_generation(string manifest, string message)
    {
        // Parse runs inside the lambda as well, so a fault may be reported while reading the
        // manifest or while generating.
        var e = Assert.Throws<BindGenException>(() =>
            new BindingGenerator(Manifest.Parse(manifest), BindingGenerator.Assemblies(typeof(LuaObject).Assembly)).Generate());
        Assert.True(e.Message.Contains(message), e.Message);
    }

    [Fact]
    public void Framework_overloads_with_the_same_count_fail_generation()
    {
        // The transform has overloads that share a count (Translate with a space or a transform): an engine class
        // keeps the first, a framework class is refused.
        var engine = new BindingGenerator(Manifest.Parse("[list L engine]\nEngine.Transform\n"), BindingGenerator.Assemblies(typeof(LuaObject).Assembly)).Generate();
        // The overload that is left out leaves a note in the generated text, so the omission can
        // be seen there.
        Assert.Contains("shares its argument count", engine["Lua_Engine_Transform_Auto.cs"]);
        var e = Assert.Throws<BindGenException>(() =>
            new BindingGenerator(Manifest.Parse("[list L framework]\nEngine.Transform\n"), BindingGenerator.Assemblies(typeof(LuaObject).Assembly)).Generate());
        Assert.Contains("both take", e.Message);
    }
}
