using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using RicochetRun.Platform.Storage;

/// <summary>
/// Encrypts a file into a password-protected container and back.
/// </summary>
/// <remarks>
/// Layout: IV (16) | salt (16) | AES-256-CBC of [content length, int64 LE (8) | <see cref="FcTag"/>, uint64 LE (8) |
/// content | SHA-256 of the content (32) | PKCS#7 padding]. The key is PBKDF2-HMAC-SHA1 of the password's UTF-8
/// bytes with the salt, 1000 rounds. Nothing outside the cipher text marks the format: a file is recognised only by
/// decrypting its first block and finding the tag. Both directions stream through fixed buffers, so memory does not
/// grow with the file; on large files the digest runs on a second thread beside the cipher.
/// </remarks>
public static class Encryption
{
    /// <summary>Sits behind the length at the head of the plain stream; finding it proves the password and the format.</summary>
    public const ulong FcTag = 0x52A7_C3E1_0B5D_94F6;

    /// <summary>Chunk size of the copy loops.</summary>
    public const int BufferSize = 131072;

    /// <summary>IV and salt, stored in the clear ahead of the cipher text.</summary>
    public const int PlainHeaderSize = IvSize + SaltSize;

    private const int BlockSize = 16;
    private const int IvSize = 16;
    private const int SaltSize = 16;
    private const int StreamHeaderSize = 16;
    private const int HashSize = 32;
    private const int KeySize = 32;
    private const int Iterations = 1000;

    // Below a few chunks, handing the digest to another thread costs more than it saves.
    private const long OverlapThreshold = 4L * BufferSize;

    private static readonly RandomNumberGenerator Rand = RandomNumberGenerator.Create();

    /// <summary>The size of the container of a content of <paramref name="contentLength"/> bytes.</summary>
    public static long ContainerLength(long contentLength) =>
        PlainHeaderSize + BlockSize * ((StreamHeaderSize + HashSize + contentLength) / BlockSize + 1);

    /// <summary>
    /// Writes the container of <paramref name="inFile"/>'s bytes to <paramref name="outFile"/>. The container is built
    /// beside the target, flushed to the disk and renamed over it, so the target always holds either its old bytes
    /// or the whole new container, and never stale bytes of a longer old one.
    /// </summary>
    public static void EncryptFile(string inFile, string outFile, string password)
    {
        ArgumentNullException.ThrowIfNull(inFile);
        ArgumentNullException.ThrowIfNull(outFile);
        ArgumentNullException.ThrowIfNull(password);
        var temp = AtomicFile.TempPathFor(outFile);
        try
        {
            using (var input = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan))
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                WriteContainer(input, output, inFile, password);
                output.Flush(flushToDisk: true);
            }
            File.Move(temp, outFile, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Reads the container <paramref name="inFile"/> and writes its content to <paramref name="outFile"/>.
    /// Raises <see cref="CryptoHelpException"/> "File destroyed" for a wrong password, a file that is not a container,
    /// or damage (the digest test); a file too short for its header raises <see cref="EndOfStreamException"/>.
    /// The output is only created once the tag test has passed; after a failed digest test it holds the content as
    /// decrypted, which the caller must not trust.
    /// </summary>
    public static void DecryptFile(string inFile, string outFile, string password)
    {
        ArgumentNullException.ThrowIfNull(inFile);
        ArgumentNullException.ThrowIfNull(outFile);
        ArgumentNullException.ThrowIfNull(password);
        using var input = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        var iv = new byte[IvSize];
        var salt = new byte[SaltSize];
        input.ReadExactly(iv);
        input.ReadExactly(salt);

        using var aes = CreateRijndael(password, salt);
        aes.IV = iv;
        // The digest proves the content, so the padding after it is skipped rather than checked.
        aes.Padding = PaddingMode.None;
        using var decryptor = aes.CreateDecryptor();

        var cipher = new byte[BufferSize];
        var plainA = new byte[BufferSize];
        var plainB = new byte[BufferSize];
        input.ReadExactly(cipher, 0, StreamHeaderSize);
        decryptor.TransformBlock(cipher, 0, StreamHeaderSize, plainA, 0);
        long length = BinaryPrimitives.ReadInt64LittleEndian(plainA);
        ulong tag = BinaryPrimitives.ReadUInt64LittleEndian(plainA.AsSpan(8));
        if (tag != FcTag) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);
        // The tag survives damage to the IV's first eight bytes, which lands in the length alone.
        if (length < 0 || length > long.MaxValue - 2 * BufferSize) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);

        var digest = new byte[HashSize];
        int digestHave = 0;
        long count = 0;
        byte[] computed;
        using (var output = new FileStream(outFile, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        using (var hash = new ContentHash(overlap: length >= OverlapThreshold))
        {
            long remainingContent = length;
            long plainNeeded = length + HashSize;
            var plain = plainA;
            while (plainNeeded > 0)
            {
                int want = (int)Math.Min(BufferSize, (plainNeeded + BlockSize - 1) & ~(long)(BlockSize - 1));
                int got = input.ReadAtLeast(cipher.AsSpan(0, want), want, throwOnEndOfStream: false);
                int whole = got & ~(BlockSize - 1);
                if (whole == 0) break;
                decryptor.TransformBlock(cipher, 0, whole, plain, 0);

                int contentPart = (int)Math.Min(whole, remainingContent);
                if (contentPart > 0)
                {
                    hash.Append(plain, 0, contentPart);
                    output.Write(plain, 0, contentPart);
                    count += contentPart;
                    remainingContent -= contentPart;
                }
                int digestPart = Math.Min(whole - contentPart, HashSize - digestHave);
                Buffer.BlockCopy(plain, contentPart, digest, digestHave, digestPart);
                digestHave += digestPart;
                plainNeeded -= whole;
                if (got < want) break;
                plain = ReferenceEquals(plain, plainA) ? plainB : plainA;
            }
            computed = hash.Finish();
        }

        if (digestHave < HashSize || !CheckByteArrays(digest, computed)) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);
        // A short content loses its digest first, so this guards against a reader fault rather than a file fault.
        if (count != length) throw new CryptoHelpException(CryptoHelpException.FileSizeMismatch);
    }

    private static void WriteContainer(FileStream input, FileStream output, string inFile, string password)
    {
        long length = input.Length;
        var iv = GenerateRandomBytes(IvSize);
        var salt = GenerateRandomBytes(SaltSize);
        output.Write(iv);
        output.Write(salt);

        using var aes = CreateRijndael(password, salt);
        aes.IV = iv;
        using var encryptor = aes.CreateEncryptor();
        using var hash = new ContentHash(overlap: length >= OverlapThreshold);

        // Two plain buffers: the digest may still be reading one while the next chunk is read into the other.
        var plainA = new byte[BufferSize + BlockSize];
        var plainB = new byte[BufferSize + BlockSize];
        var cipher = new byte[BufferSize + BlockSize];
        var plain = plainA;
        BinaryPrimitives.WriteInt64LittleEndian(plain, length);
        BinaryPrimitives.WriteUInt64LittleEndian(plain.AsSpan(8), FcTag);
        int carry = StreamHeaderSize;
        long total = 0;
        while (true)
        {
            int n = input.Read(plain, carry, BufferSize);
            if (n == 0) break;
            total += n;
            hash.Append(plain, carry, n);
            int filled = carry + n;
            int whole = filled & ~(BlockSize - 1);
            if (whole > 0)
            {
                int produced = encryptor.TransformBlock(plain, 0, whole, cipher, 0);
                output.Write(cipher, 0, produced);
            }
            var next = ReferenceEquals(plain, plainA) ? plainB : plainA;
            carry = filled - whole;
            Buffer.BlockCopy(plain, whole, next, 0, carry);
            plain = next;
        }
        if (total != length) throw new IOException($"{inFile} changed size while it was being encrypted.");

        hash.Finish().CopyTo(plain, carry);
        output.Write(encryptor.TransformFinalBlock(plain, 0, carry + HashSize));
    }

    private static Aes CreateRijndael(string password, byte[] salt)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeySize);
        var aes = Aes.Create();
        aes.KeySize = KeySize * 8;
        aes.Key = key;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        CryptographicOperations.ZeroMemory(key);
        return aes;
    }

    private static byte[] GenerateRandomBytes(int count)
    {
        var bytes = new byte[count];
        Rand.GetBytes(bytes);
        return bytes;
    }

    private static bool CheckByteArrays(byte[] b1, byte[] b2) => CryptographicOperations.FixedTimeEquals(b1, b2);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// SHA-256 of the content, fed chunk by chunk. With overlap on, each chunk is hashed on a pool thread while the
    /// caller goes on with the cipher; the next <see cref="Append"/> waits for the previous chunk, so the caller may
    /// reuse a buffer two appends later.
    /// </summary>
    private sealed class ContentHash : IThreadPoolWorkItem, IDisposable
    {
        private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly ManualResetEventSlim? _idle;
        private byte[] _buffer = [];
        private int _offset;
        private int _count;
        private Exception? _error;

        public ContentHash(bool overlap)
        {
            if (overlap) _idle = new ManualResetEventSlim(true);
        }

        public void Append(byte[] buffer, int offset, int count)
        {
            if (_idle is null)
            {
                _hash.AppendData(buffer, offset, count);
                return;
            }
            WaitIdle();
            _buffer = buffer;
            _offset = offset;
            _count = count;
            _idle.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public byte[] Finish()
        {
            if (_idle is not null) WaitIdle();
            return _hash.GetHashAndReset();
        }

        void IThreadPoolWorkItem.Execute()
        {
            try
            {
                _hash.AppendData(_buffer, _offset, _count);
            }
            catch (Exception e)
            {
                _error = e;
            }
            finally
            {
                _idle!.Set();
            }
        }

        private void WaitIdle()
        {
            _idle!.Wait();
            if (_error is { } e) throw new CryptographicException("Hashing the content failed.", e);
        }

        public void Dispose()
        {
            if (_idle is not null)
            {
                _idle.Wait();
                _idle.Dispose();
            }
            _hash.Dispose();
        }
    }
}
