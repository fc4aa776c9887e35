namespace Client;

/// <summary>
/// An open script bundle as the module loader sees it. Module names are looked up exactly (case included) in the
/// bundle's own index and never turned into file paths; other assets (the legacy pack, the packaged 'Agent') are
/// named as the engine names assets.
/// </summary>
public interface IScriptBundle
{
    /// <summary>Whether the bundle holds a module asset of exactly this name.</summary>
    bool HasModule(string name);

    /// <summary>The bytes of the module asset of exactly this name, its asset released again; null when there is none.</summary>
    byte[]? LoadModule(string name);

    /// <summary>The bytes of the text asset the engine finds under <paramref name="assetName"/>, released again; null when none.</summary>
    byte[]? LoadAsset(string assetName);

    /// <summary>Unloads the bundle with everything loaded from it.</summary>
    void Unload();
}
