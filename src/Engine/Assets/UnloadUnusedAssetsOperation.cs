namespace Engine;

/// <summary>The operation <see cref="Resources.UnloadUnusedAssets"/> returns; its work is done when it is made.</summary>
internal sealed class UnloadUnusedAssetsOperation : NextFrameOperation
{
}
