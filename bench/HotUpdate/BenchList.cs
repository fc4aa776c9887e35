using Client;
using Engine;
using NSec.Cryptography;

namespace HotUpdate;

/// <summary>Stores the server list the compare reads the way a list download does: signed by a key of the bench's
/// own, which the updaters are told to trust.</summary>
public static class BenchList
{
    public static void Store(string persistent, string name, byte[] list)
    {
        using var key = Key.Create(SignatureAlgorithm.Ed25519);
        string keyFile = persistent + "/../bench-key.public.pem";
        File.WriteAllBytes(keyFile, key.PublicKey.Export(KeyBlobFormat.PkixPublicKeyText));
        ServerListSignature.KeyFile = keyFile;
        byte[] packed = Lzma.Compress(list);
        File.WriteAllBytes(persistent + "/" + ServerListSignature.PackedCopyPath(name), packed);
        File.WriteAllBytes(persistent + "/" + ServerListSignature.SignaturePath(name), SignatureAlgorithm.Ed25519.Sign(key, packed));
        File.WriteAllBytes(persistent + "/" + name, list);
    }
}
