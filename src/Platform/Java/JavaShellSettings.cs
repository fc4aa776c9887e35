namespace Platform.Java;

/// <summary>
/// What the desktop Java shell answers about the app. The player fills these from its settings; the defaults
/// describe an edition whose splash the device facade hides (feature level 8 takes the newer script bundles).
/// </summary>
public sealed class JavaShellSettings
{
    /// <summary>The Android package name ("getPackageName").</summary>
    public string PackageName { get; set; } = "com.vessarn.client";

    /// <summary>The shell's integer feature level ("getAppVersion").</summary>
    public int FeatureLevel { get; set; } = 8;

    /// <summary>The edition id ("getAppId").</summary>
    public string AppId { get; set; } = "cn.tqlw";

    /// <summary>The version name ("getAppVersionName").</summary>
    public string VersionName { get; set; } = "1.0.0";
}
