using System.Security.Cryptography;
using System.Text;

namespace RicochetRun.Game.Tests.Save;

/// <summary>
/// The container layout written out step by step with the library's stream primitives, independent of the game's
/// own streaming code: IV | salt | AES-256-CBC(PKCS#7) of [length int64 LE | tag uint64 LE | content | SHA-256].
/// </summary>
internal static class ReferenceContainer
{
    public static byte[] Write(byte[] content, string password, ulong tag = Encryption.FcTag)
    {
        var iv = RandomNumberGenerator.GetBytes(16);
        var salt = RandomNumberGenerator.GetBytes(16);
        using var output = new MemoryStream();
        output.Write(iv);
        output.Write(salt);
        using (var aes = Cipher(password, salt, iv))
        using (var crypto = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true))
        using (var writer = new BinaryWriter(crypto, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write((long)content.Length);
            writer.Write(tag);
            writer.Write(content);
            writer.Write(SHA256.HashData(content));
        }
        return output.ToArray();
    }

    /// <summary>Returns the content, or throws when the tag or the digest does not match.</summary>
    public static byte[] Read(byte[] container, string password)
    {
        using var aes = Cipher(password, container[16..32], container[..16]);
        using var crypto = new CryptoStream(new MemoryStream(container[32..]), aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var reader = new BinaryReader(crypto);
        long length = reader.ReadInt64();
        if (reader.ReadUInt64() != Encryption.FcTag) throw new InvalidDataException("tag");
        var content = reader.ReadBytes(checked((int)length));
        var digest = reader.ReadBytes(32);
        if (!digest.AsSpan().SequenceEqual(SHA256.HashData(content))) throw new InvalidDataException("digest");
        return content;
    }

    private static Aes Cipher(string password, byte[] salt, byte[] iv)
    {
        var aes = Aes.Create();
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, 1000, HashAlgorithmName.SHA1, 32);
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }
}
