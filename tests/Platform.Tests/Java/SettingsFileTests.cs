/*
 * Checks how a JSON file is laid over existing JavaShellSettings by JavaShellSettingsFile.TryRead.
 * Each test writes a file under the temporary folder, or names a missing one, and then looks at
 * both the settings object and the error text. A good file changes only what it names; a bad one
 * leaves the object as it was and gives an error free of the file's values.
 */
using Platform.Java;

namespace Platform.Tests.Java;

public sealed class SettingsFileTests : JavaTestBase
{
    private string Write(string json)
    {
        string path = Path.Combine(Root, "shell.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_file_sets_what_it_names_adds_to_the_answer_tables_and_keeps_the_rest()
    {
        // The text also contains a comment, trailing commas and "AppId" with a capital, all of
        // which the reader must accept.
        string path = Write("""
            {
              // the edition under test
              "featureLevel": 11,
              "AppId": "cn.dorsalin",
              "accounts": [ { "userId": "7", "userName": "Seven", "token": "tk7" } ],
              "replies": {
                "getPlayerInfo": { "target": "OnSDKCallback", "text": "{\"p\":1}" },
                "logout": null,
              },
              "flags": { "canOpenBBS": true },
            }
            """);
        var settings = new JavaShellSettings { VersionName = "kept" };
        Assert.True(JavaShellSettingsFile.TryRead(path, settings, out string error), error);

        Assert.Equal(11, settings.FeatureLevel);
        Assert.Equal("cn.dorsalin", settings.AppId);
        Assert.Equal("com.vessarn.client", settings.PackageName);
        Assert.Equal("kept", settings.VersionName);
        // Accounts are replaced as a whole, leaving one. Replies are merged: a null entry removes
        // "logout", while "login", which the file does not mention, keeps its default.
        Assert.Equal("7", Assert.Single(settings.Accounts).UserId);
        Assert.Equal("{\"p\":1}", settings.Replies["getPlayerInfo"].Text);
        Assert.True(settings.Replies.ContainsKey("login"));
        Assert.False(settings.Replies.ContainsKey("logout"));
        Assert.True(settings.Flags["canOpenBBS"]);
    }

    /// <summary>
    /// The rows are a misspelt name, a wrong value type, a file cut off in the middle, and two
    /// valid JSON texts that are not an object. The error points to a line or a setting name
    /// instead of quoting the value.
    /// </summary>
    [Theory]
    [InlineData("{ \"featureLevle\": 9 }", "line 1")]
    [InlineData("{ \"featureLevel\": \"tk-secret\" }", "featureLevel")]
    [InlineData("{\n\"accounts\": [ { \"token\": \"tk-secret\" ", "line")]
    [InlineData("null", "no settings")]
    [InlineData("[1]", "no settings")]
    public void A_bad_file_changes_nothing_and_the_error_shows_no_value_from_it(string json, string said)
    {
        var settings = new JavaShellSettings();
        Assert.False(JavaShellSettingsFile.TryRead(Write(json), settings, out string error));
        Assert.Contains(said, error);
        Assert.DoesNotContain("tk-secret", error);
        // Both values are the defaults of a new settings object, so nothing was applied before the
        // error was found.
        Assert.Equal(8, settings.FeatureLevel);
        Assert.Equal("desktop-test-1", Assert.Single(settings.Accounts).UserId);
    }

    [Fact]
    public void A_missing_file_is_an_error()
    {
        Assert.False(JavaShellSettingsFile.TryRead(Path.Combine(Root, "none.json"), new JavaShellSettings(), out string error));
        // The error includes the exception's type name.
        Assert.Contains("FileNotFoundException", error);
    }
}
