/*
 * Checks file encryption and decryption by writing real files into a temporary folder that is
 * removed after each test. Content supplies repeatable bytes, which go through EncryptFile and
 * DecryptFile and are compared with the result. ReferenceContainer writes and reads the same
 * layout separately, so the format is tested and not just the agreement of the two methods. The
 * failure tests damage a container, its password or its length and check both the exception and
 * what is left on disk.
 */
namespace RicochetRun.Game.Tests.Save.Behavior;

public sealed class EncryptionTests : IDisposable
{
    private const string Password = "correct horse battery staple, and then some";
    private readonly TempFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The same length and seed give the same bytes, so a failing case can be repeated.
    /// </summary>
    private static byte[] Content(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A container has 32 bytes of IV and salt, then a 16-byte header, the content and a 32-byte
    /// digest, padded to the next multiple of 16 with at least one byte. For 15 bytes of content,
    /// 16 + 15 + 32 = 63 pads to 64, in total 96. For 16 bytes, 64 is already a full block and pads
    /// to 80, in total 112.
    /// </summary>
    [Theory]
    [InlineData(0, 96)]
    [InlineData(4, 96)]
    [InlineData(15, 96)]
    [InlineData(16, 112)]
    [InlineData(31, 112)]
    [InlineData(32, 128)]
    public void Container_size_follows_the_content_length(int contentLength, long expected)
    {
        var plain = _files.Write("plain", Content(contentLength));

        Encryption.EncryptFile(plain, _files["box"], Password);

        Assert.Equal(expected, new FileInfo(_files["box"]).Length);
        // The predicted length is held against the table as well, so the formula and the writer
        // cannot drift away together.
        Assert.Equal(expected, Encryption.ContainerLength(contentLength));
    }

    /// <summary>
    /// The lengths lie on and beside multiples of the 131072-byte chunk, where header, content or
    /// digest may be split between two chunks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(300)] // a save's size: the buffers are cut to it
    [InlineData(131072 - 33)] // content and digest just fill a chunk
    [InlineData(131072 - 32)]
    [InlineData(131071)]
    [InlineData(131072)]
    [InlineData(131073)]
    [InlineData(2 * 131072 + 17)]
    [InlineData(5 * 131072 + 3)] // large enough for reading, the digest and the write to run on their own threads
    [InlineData(8 * 131072 - 16)] // the header and the content end together on a chunk boundary
    [InlineData(8 * 131072)]
    public void Content_survives_a_round_trip_across_chunk_boundaries(int contentLength)
    {
        var content = Content(contentLength, seed: contentLength);
        var plain = _files.Write("plain", content);

        Encryption.EncryptFile(plain, _files["box"], Password);
        Encryption.DecryptFile(_files["box"], _files["out"], Password);

        Assert.Equal(Encryption.ContainerLength(contentLength), new FileInfo(_files["box"]).Length);
        Assert.Equal(content, File.ReadAllBytes(_files["out"]));
    }

    /// <summary>A game writes its save at every win: a small one must not cost the full chunk buffers each time.</summary>
    [Fact]
    public void A_small_file_round_trip_allocates_little()
    {
        var plain = _files.Write("plain", Content(300));
        // An unmeasured first round takes the one-time allocations, so the second shows what each
        // further save costs.
        Encryption.EncryptFile(plain, _files["box"], Password);
        Encryption.DecryptFile(_files["box"], _files["out"], Password);

        // Counts the current thread only; work handed to other threads would not appear in the
        // figure.
        long start = GC.GetAllocatedBytesForCurrentThread();
        Encryption.EncryptFile(plain, _files["box"], Password);
        Encryption.DecryptFile(_files["box"], _files["out"], Password);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        // The limit of 32768 bytes is a quarter of one chunk, so a single full-size buffer would
        // already break it.
        Assert.True(allocated < 32 * 1024, $"{allocated} bytes for a round trip of 300 bytes");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(131073)]
    [InlineData(5 * 131072 + 3)]
    public void Containers_of_the_documented_layout_are_read_and_written(int contentLength)
    {
        var content = Content(contentLength);
        // Tests each direction against the separate implementation, because a layout error made
        // alike in writing and reading would survive a plain round trip.
        _files.Write("foreign", ReferenceContainer.Write(content, Password));
        Encryption.DecryptFile(_files["foreign"], _files["out"], Password);
        Assert.Equal(content, File.ReadAllBytes(_files["out"]));

        Encryption.EncryptFile(_files.Write("plain", content), _files["ours"], Password);
        Assert.Equal(content, ReferenceContainer.Read(File.ReadAllBytes(_files["ours"]), Password));
    }

    [Fact]
    public void Encrypting_twice_gives_different_files_that_both_decrypt()
    {
        var content = Content(100);
        var plain = _files.Write("plain", content);

        Encryption.EncryptFile(plain, _files["a"], Password);
        Encryption.EncryptFile(plain, _files["b"], Password);
        var a = File.ReadAllBytes(_files["a"]);
        var b = File.ReadAllBytes(_files["b"]);

        Assert.NotEqual(a[..16], b[..16]);   // IV
        Assert.NotEqual(a[16..32], b[16..32]); // salt
        // Password and content are equal, so the encrypted part differs only through the new IV
        // and salt.
        Assert.NotEqual(a[32..], b[32..]);
        Encryption.DecryptFile(_files["a"], _files["out-a"], Password);
        Encryption.DecryptFile(_files["b"], _files["out-b"], Password);
        Assert.Equal(content, File.ReadAllBytes(_files["out-a"]));
        Assert.Equal(content, File.ReadAllBytes(_files["out-b"]));
    }

    [Fact]
    public void A_password_one_character_off_fails_before_anything_is_written()
    {
        Encryption.EncryptFile(_files.Write("plain", Content(40)), _files["box"], Password);
        var wrong = "X" + Password[1..];

        var fresh = Assert.Throws<CryptoHelpException>(() => Encryption.DecryptFile(_files["box"], _files["new-out"], wrong));
        // An existing file shows that the output is not even opened for writing before the
        // password has been checked; opening it would have emptied it.
        File.WriteAllText(_files["old-out"], "keep me");
        Assert.Throws<CryptoHelpException>(() => Encryption.DecryptFile(_files["box"], _files["old-out"], wrong));

        Assert.Equal(CryptoHelpException.FileDestroyed, fresh.Message);
        Assert.False(File.Exists(_files["new-out"]));
        Assert.Equal("keep me", File.ReadAllText(_files["old-out"]));
    }

    [Fact]
    public void A_flipped_byte_in_the_content_is_caught_by_the_digest_after_the_output_was_written()
    {
        const int length = 300;
        Encryption.EncryptFile(_files.Write("plain", Content(length)), _files["box"], Password);
        var box = File.ReadAllBytes(_files["box"]);
        // Byte 198 skips the IV and salt (32) and the header (16) and lands in the middle of the
        // 300 content bytes. The header stays readable, so the tag test passes and only the digest
        // can notice.
        box[32 + 16 + 150] ^= 0x01; // inside the content's cipher blocks
        File.WriteAllBytes(_files["box"], box);

        var e = Assert.Throws<CryptoHelpException>(() => Encryption.DecryptFile(_files["box"], _files["out"], Password));

        Assert.Equal(CryptoHelpException.FileDestroyed, e.Message);
        // The output has its full length in spite of the exception, so a caller must not use the
        // file after a failure.
        Assert.Equal(length, new FileInfo(_files["out"]).Length);
    }

    [Fact]
    public void A_file_that_is_not_a_container_fails_the_tag_test()
    {
        // At 96 bytes the junk is as long as the smallest container, so its length does not give
        // it away.
        _files.Write("junk", Content(96, seed: 7));
        // Correct in everything but one bit of the tag, which shows that the tag is compared by
        // itself.
        _files.Write("tagless", ReferenceContainer.Write(Content(10), Password, tag: Encryption.FcTag ^ 1));

        foreach (var name in new[] { "junk", "tagless" })
        {
            var e = Assert.Throws<CryptoHelpException>(() => Encryption.DecryptFile(_files[name], _files["out"], Password));
            Assert.Equal(CryptoHelpException.FileDestroyed, e.Message);
        }
    }

    /// <summary>
    /// IV, salt and header need 48 bytes together, so 47 falls just one short. This ends in a
    /// different exception from a wrong password, and before the output is created.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(47)]
    public void A_file_too_short_for_its_header_ends_the_data(int length)
    {
        _files.Write("short", Content(length));

        Assert.Throws<EndOfStreamException>(() => Encryption.DecryptFile(_files["short"], _files["out"], Password));
        Assert.False(File.Exists(_files["out"]));
    }

    [Fact]
    public void Missing_files_raise_the_file_system_error()
    {
        Assert.Throws<FileNotFoundException>(() => Encryption.EncryptFile(_files["nothing"], _files["box"], Password));
        Assert.Throws<FileNotFoundException>(() => Encryption.DecryptFile(_files["nothing"], _files["out"], Password));
        Assert.False(File.Exists(_files["box"]));
        // Neither failed call may leave an empty output file behind.
        Assert.Empty(Directory.GetFiles(_files.Root));
    }
}
