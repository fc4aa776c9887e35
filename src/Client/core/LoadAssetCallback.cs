namespace Client;

/// <summary>A caller's callback of a bundle, asset, texture or sprite load: the loaded object, or null when nothing
/// was loaded. Called at most once, on the main thread.</summary>
public delegate void LoadAssetCallback(Engine.Object? loadObject);
