using System.Security.Cryptography;
using System.Text;

namespace SO;

/// <summary>
/// Turns a short text into letters and digits under a key text: two-key Triple-DES (key = MD5 of the key text),
/// ECB, PKCS#7, Base64, then every character that is not a letter, a digit, "-" or "_" dropped. The same text and
/// key always give the same result, which is what makes it usable as a stable file name.
/// </summary>
public static class TextEncryption
{
    public static string Encrypt(string plainString, string keyStr)
    {
        ArgumentNullException.ThrowIfNull(plainString);
        using var des = GetCryptoProvider(keyStr);
        var cipher = des.EncryptEcb(Encoding.UTF8.GetBytes(plainString), PaddingMode.PKCS7);
        return RemoveNonAlphanumericChars(Convert.ToBase64String(cipher));
    }

    /// <summary>Inverts <see cref="Encrypt"/> before its characters were dropped: it takes the full Base64 text.</summary>
    public static string Decrypt(string encryptedString, string keyStr)
    {
        ArgumentNullException.ThrowIfNull(encryptedString);
        using var des = GetCryptoProvider(keyStr);
        return Encoding.UTF8.GetString(des.DecryptEcb(Convert.FromBase64String(encryptedString), PaddingMode.PKCS7));
    }

    // The stored save-file names depend on exactly this cipher; a stronger one would rename every save.
    // Save file names on players' disks were made with this cipher; a stronger one would no longer find them. The names
    // only have to be stable and opaque: the saves themselves are AES-256 containers.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5350", Justification = "The file-name cipher that existing saves are named by.")]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The file-name cipher that existing saves are named by.")]
    private static TripleDES GetCryptoProvider(string keyStr)
    {
        ArgumentNullException.ThrowIfNull(keyStr);
        // Two-key Triple-DES: the 16-byte digest gives the first and second DES keys, and the first serves again as the
        // third. Spelled out as 24 bytes because not every platform cipher accepts the 16-byte form.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(keyStr));
        var des = TripleDES.Create();
        des.Key = [.. digest, .. digest.AsSpan(0, 8)];
        des.Mode = CipherMode.ECB;
        des.Padding = PaddingMode.PKCS7;
        return des;
    }

    private static string RemoveNonAlphanumericChars(string str)
    {
        var kept = new StringBuilder(str.Length);
        foreach (char c in str)
        {
            if (char.IsLetterOrDigit(c) || c == '-' || c == '_') kept.Append(c);
        }
        return kept.ToString();
    }
}
