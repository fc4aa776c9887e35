using System.Collections;
using Engine;

namespace Engine.Tests.Assets;

/// <summary>A script component whose routine loads a bundle and an asset asynchronously and notes when each arrives.</summary>
internal sealed class BundleLoadingBehaviour : ScriptBehaviour
{
    public string File = "";
    public readonly List<string> Log = new();

    public IEnumerator Run()
    {
        int start = Time.frameCount;
        var request = AssetBundle.LoadFromFileAsync(File);
        Log.Add("asked, bundle " + (request.assetBundle != null ? "ready" : "missing"));
        yield return request;
        Log.Add($"bundle after {Time.frameCount - start} frame(s)");
        var assetRequest = request.assetBundle!.LoadAssetAsync<TextAsset>("a");
        yield return assetRequest;
        Log.Add("asset " + ((TextAsset)assetRequest.asset!).text + $" after {Time.frameCount - start} frame(s)");
    }
}
