/*
 * Checks the text encryption that turns asset names into file names. Encrypt pads the text to
 * 8-byte blocks, encrypts it and drops '+', '/' and '=' from the Base64 result, so a stored name
 * can't in general be turned back into text. Decrypt takes the full Base64 form. A change in
 * Encrypt's output would leave existing save files under names the game no longer looks for.
 */
using System.Security.Cryptography;
using SO;

namespace RicochetRun.Game.Tests.Save.Behavior;

public class TextEncryptionTests
{
    /// <summary>
    /// The known answers below hold for this key only.
    /// </summary>
    private const string Key = "key-text";

    // Expected values from an independent two-key Triple-DES (openssl des-ede, key = MD5 of the key text).
    [Theory]
    [InlineData("", "sCMTepLcqt8")]
    [InlineData("Coins", "rDM91Ubb1gM")]
    [InlineData("Progress", "B36k7TsdeWwIxN6ktyq3w")]
    [InlineData("Şeker/ğ", "7Xs8f2v5SBKg85WffMCzQ")]
    public void Encrypt_matches_known_answers(string plain, string expected) =>
        Assert.Equal(expected, TextEncryption.Encrypt(plain, Key));

    /// <summary>
    /// The limit is not always reached, because '+' and '/' are dropped too: "Progress" gives 21
    /// characters, not 22, as its Base64 form contains one '+'.
    /// </summary>
    [Theory]
    [InlineData("", 11)]         // one 8-byte block: 12 Base64 characters, the "=" dropped
    [InlineData("Progress", 22)] // eight bytes: two blocks, 24 characters ending in "=="
    [InlineData("a longer asset name of forty characters.", 64)]
    public void Output_is_at_most_the_Base64_length_without_padding(string plain, int atMost)
    {
        var name = TextEncryption.Encrypt(plain, Key);

        Assert.InRange(name.Length, 1, atMost);
    }

    [Fact]
    public void Output_holds_only_ASCII_letters_and_digits_and_depends_on_text_and_key()
    {
        var names = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            var name = TextEncryption.Encrypt("asset " + i, Key);
            Assert.Matches("^[A-Za-z0-9]+$", name);
            Assert.Equal(name, TextEncryption.Encrypt("asset " + i, Key));
            Assert.NotEqual(name, TextEncryption.Encrypt("asset " + i, Key + "!"));
            names.Add(name);
        }
        // Dropping characters could in principle make two names equal, so distinct results are
        // checked on a sample.
        Assert.Equal(300, names.Count);
    }

    [Fact]
    public void Decrypt_inverts_the_full_Base64_form_and_refuses_a_stripped_one()
    {
        // The same ciphertext as the "Progress" answer above, with its '+' and "==" still in
        // place.
        Assert.Equal("Progress", TextEncryption.Decrypt("B3+6k7TsdeWwIxN6ktyq3w==", Key));

        var stripped = TextEncryption.Encrypt("Progress", Key);
        Assert.ThrowsAny<Exception>(() => TextEncryption.Decrypt(stripped, Key));
        Assert.Throws<FormatException>(() => TextEncryption.Decrypt("not base64 at all!", Key));
        // "AAAA" is valid Base64 but decodes to 3 bytes, less than one 8-byte block, so the cipher
        // refuses it and not the Base64 decoder.
        Assert.ThrowsAny<CryptographicException>(() => TextEncryption.Decrypt("AAAA", Key));
    }
}
