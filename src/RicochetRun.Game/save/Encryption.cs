using System.Buffers.Binary;
using System.Runtime.ExceptionServices;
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
/// decrypting its first block and finding the tag. Both directions stream through fixed rings of 128 KiB buffers, so
/// memory does not grow with the file; on large files the reading, the digest and the writing run on pool threads
/// beside the cipher.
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

    // Below a few chunks, handing the digest and the write to other threads costs more than it saves.
    private const long OverlapThreshold = 4L * BufferSize;

    // Buffers in flight per step: enough that the cipher, the digest and the write rarely wait on each other.
    private const int RingSize = 4;

    private static readonly RandomNumberGenerator Rand = RandomNumberGenerator.Create();

    /// <summary>The size of the container of a content of <paramref name="contentLength"/> bytes.</summary>
    public static long ContainerLength(long contentLength) =>
        PlainHeaderSize + BlockSize * ((StreamHeaderSize + HashSize + contentLength) / BlockSize + 1);

    /// <summary>
    /// Writes the container of <paramref name="inFile"/>'s bytes to <paramref name="outFile"/>. The container is built
    /// beside the target under a name of its own, flushed to the disk and renamed over it, so the target always holds
    /// either its old bytes or the whole new container, and never stale bytes of a longer old one.
    /// </summary>
    public static void EncryptFile(string inFile, string outFile, string password)
    {
        ArgumentNullException.ThrowIfNull(inFile);
        using var input = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        EncryptFile(input, outFile, password);
    }

    /// <summary>
    /// As <see cref="EncryptFile(string, string, string)"/>, from the rest of an open file: the bytes from its position
    /// to its end. A caller that wrote the plain file itself encrypts what it wrote, whatever has happened to the
    /// file's name since.
    /// </summary>
    public static void EncryptFile(FileStream input, string outFile, string password)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(outFile);
        ArgumentNullException.ThrowIfNull(password);
        var temp = AtomicFile.TempPathFor(outFile);
        try
        {
            using (var output = AtomicFile.CreateExclusive(temp))
            {
                WriteContainer(input, output, input.Name, password);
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
    /// or damage (the digest test); a file too short for its header raises <see cref="EndOfStreamException"/>, and
    /// cipher text that is not a whole number of blocks the platform's <see cref="CryptographicException"/>.
    /// The output is only created once the tag test has passed; after a failed digest test it holds the content as
    /// decrypted, which the caller must not trust.
    /// </summary>
    public static void DecryptFile(string inFile, string outFile, string password)
    {
        ArgumentNullException.ThrowIfNull(outFile);
        Decrypt(inFile, password, () => new FileStream(outFile, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0));
    }

    /// <summary>As <see cref="DecryptFile(string, string, string)"/>, into an open stream, from its position on; the stream stays open.</summary>
    public static void DecryptFile(string inFile, Stream output, string password)
    {
        ArgumentNullException.ThrowIfNull(output);
        Decrypt(inFile, password, () => new LeftOpen(output));
    }

    private static void Decrypt(string inFile, string password, Func<Stream> openOutput)
    {
        ArgumentNullException.ThrowIfNull(inFile);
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
        var plain = NewRing(BufferSize);
        input.ReadExactly(cipher, 0, StreamHeaderSize);
        // A partial last block is no cipher text at all: the cipher itself refuses it, before anything is written.
        int partial = (int)((input.Length - PlainHeaderSize) % BlockSize);
        if (partial != 0) decryptor.TransformFinalBlock(cipher, 0, partial);
        decryptor.TransformBlock(cipher, 0, StreamHeaderSize, plain[0], 0);
        long length = BinaryPrimitives.ReadInt64LittleEndian(plain[0]);
        ulong tag = BinaryPrimitives.ReadUInt64LittleEndian(plain[0].AsSpan(8));
        if (tag != FcTag) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);
        // The tag survives damage to the IV's first eight bytes, which lands in the length alone.
        if (length < 0 || length > long.MaxValue - 2 * BufferSize) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);

        var digest = new byte[HashSize];
        int digestHave = 0;
        long count = 0;
        byte[] computed;
        bool overlap = length >= OverlapThreshold;
        using (var output = openOutput())
        using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            // The digest and the write both read each decrypted chunk while later chunks are decrypted into the
            // other buffers of the ring; a buffer is decrypted into again only once both have finished with it.
            using var hash = new BackgroundStep(sha.AppendData, overlap);
            using var write = new BackgroundStep(output.Write, overlap);
            var hashed = NewMarks();
            var written = NewMarks();
            long remainingContent = length;
            long plainNeeded = length + HashSize;
            for (int chunk = 0; plainNeeded > 0; chunk++)
            {
                int slot = chunk % RingSize;
                int want = (int)Math.Min(BufferSize, (plainNeeded + BlockSize - 1) & ~(long)(BlockSize - 1));
                int got = input.ReadAtLeast(cipher.AsSpan(0, want), want, throwOnEndOfStream: false);
                int whole = got & ~(BlockSize - 1);
                if (whole == 0) break;
                hash.WaitFor(hashed[slot]);
                write.WaitFor(written[slot]);
                decryptor.TransformBlock(cipher, 0, whole, plain[slot], 0);

                int contentPart = (int)Math.Min(whole, remainingContent);
                if (contentPart > 0)
                {
                    hashed[slot] = hash.Post(plain[slot], 0, contentPart);
                    written[slot] = write.Post(plain[slot], 0, contentPart);
                    count += contentPart;
                    remainingContent -= contentPart;
                }
                int digestPart = Math.Min(whole - contentPart, HashSize - digestHave);
                Buffer.BlockCopy(plain[slot], contentPart, digest, digestHave, digestPart);
                digestHave += digestPart;
                plainNeeded -= whole;
                if (got < want) break;
            }
            write.Drain();
            hash.Drain();
            computed = sha.GetHashAndReset();
        }

        if (digestHave < HashSize || !CheckByteArrays(digest, computed)) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);
        // A short content loses its digest first, so this guards against a reader fault rather than a file fault.
        if (count != length) throw new CryptoHelpException(CryptoHelpException.FileSizeMismatch);
    }

    private static void WriteContainer(FileStream input, FileStream output, string inFile, string password)
    {
        long length = input.Length - input.Position;
        var iv = GenerateRandomBytes(IvSize);
        var salt = GenerateRandomBytes(SaltSize);
        output.Write(iv);
        output.Write(salt);

        using var aes = CreateRijndael(password, salt);
        aes.IV = iv;
        using var encryptor = aes.CreateEncryptor();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        bool overlap = length >= OverlapThreshold;

        // Reading, the digest and the write run beside the cipher, on rings of buffers; a buffer is filled again only
        // once every step that reads it has finished with it.
        var plain = NewRing(BufferSize + BlockSize);
        var cipher = NewRing(BufferSize + BlockSize);
        var got = new int[RingSize];
        var read = NewMarks();
        var hashed = NewMarks();
        var written = NewMarks();
        using (var reader = new BackgroundStep((buffer, offset, count) =>
            got[Array.IndexOf(plain, buffer)] = input.ReadAtLeast(buffer.AsSpan(offset, count), count, throwOnEndOfStream: false), overlap))
        using (var hash = new BackgroundStep(sha.AppendData, overlap))
        using (var write = new BackgroundStep(output.Write, overlap))
        {
            BinaryPrimitives.WriteInt64LittleEndian(plain[0], length);
            BinaryPrimitives.WriteUInt64LittleEndian(plain[0].AsSpan(8), FcTag);
            // Every read but the last fills a whole chunk, so after the first one, which starts behind the header,
            // each chunk starts on a block boundary and only the end of the file leaves bytes to carry over.
            for (int s = 0; s < RingSize; s++) read[s] = reader.Post(plain[s], s == 0 ? StreamHeaderSize : 0, BufferSize);
            int carry = StreamHeaderSize;
            long total = 0;
            int slot = 0;
            for (int chunk = 0; ; chunk++)
            {
                if (chunk > 0)
                {
                    int done = (chunk - 1) % RingSize;
                    hash.WaitFor(hashed[done]);
                    read[done] = reader.Post(plain[done], 0, BufferSize);
                }
                slot = chunk % RingSize;
                reader.WaitFor(read[slot]);
                int n = got[slot];
                if (n == 0) break;
                total += n;
                hashed[slot] = hash.Post(plain[slot], carry, n);
                int filled = carry + n;
                int whole = filled & ~(BlockSize - 1);
                if (whole > 0)
                {
                    write.WaitFor(written[slot]);
                    int produced = encryptor.TransformBlock(plain[slot], 0, whole, cipher[slot], 0);
                    written[slot] = write.Post(cipher[slot], 0, produced);
                }
                carry = filled - whole;
                if (carry > 0)
                {
                    int next = (chunk + 1) % RingSize;
                    reader.WaitFor(read[next]);
                    hash.WaitFor(hashed[next]);
                    Buffer.BlockCopy(plain[slot], whole, plain[next], 0, carry);
                }
            }
            reader.Drain();
            if (total != length) throw new IOException($"{inFile} changed size while it was being encrypted.");

            hash.Drain();
            sha.GetHashAndReset().CopyTo(plain[slot], carry);
            write.Drain();
            output.Write(encryptor.TransformFinalBlock(plain[slot], 0, carry + HashSize));
        }
    }

    private static byte[][] NewRing(int bufferSize)
    {
        var ring = new byte[RingSize][];
        for (int i = 0; i < ring.Length; i++) ring[i] = new byte[bufferSize];
        return ring;
    }

    /// <summary>Per buffer of a ring: the post that last read it (none yet).</summary>
    private static long[] NewMarks() => [.. Enumerable.Repeat(-1L, RingSize)];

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
    /// One step of the copy loop (the digest, or the write) applied to chunk after chunk, in order. With overlap on,
    /// the chunks are handled on a pool thread while the caller goes on, up to <see cref="RingSize"/> chunks behind;
    /// without it, each chunk is handled inside <see cref="Post"/>. A failure on the pool thread is raised, unchanged,
    /// by the next <see cref="Post"/>, <see cref="WaitFor"/> or <see cref="Drain"/>.
    /// </summary>
    private sealed class BackgroundStep : IThreadPoolWorkItem, IDisposable
    {
        private readonly Action<byte[], int, int> _work;
        private readonly bool _overlap;
        private readonly (byte[] Buffer, int Offset, int Count)[] _queue = new (byte[], int, int)[RingSize];
        private readonly object _gate = new();
        private long _posted;
        private long _done;
        private bool _running;
        private ExceptionDispatchInfo? _error;

        public BackgroundStep(Action<byte[], int, int> work, bool overlap)
        {
            _work = work;
            _overlap = overlap;
        }

        /// <summary>Hands over a chunk; returns its number, for <see cref="WaitFor"/>.</summary>
        public long Post(byte[] buffer, int offset, int count)
        {
            if (!_overlap)
            {
                _work(buffer, offset, count);
                return _posted++;
            }
            WaitUntilDone(_posted - RingSize + 1);
            _queue[_posted % RingSize] = (buffer, offset, count);
            bool start;
            lock (_gate)
            {
                _posted++;
                start = !_running;
                _running = true;
            }
            if (start) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return _posted - 1;
        }

        /// <summary>Waits until chunk <paramref name="post"/> (a number from <see cref="Post"/>, or -1 for none) is done.</summary>
        public void WaitFor(long post)
        {
            if (_overlap) WaitUntilDone(post + 1);
        }

        public void Drain()
        {
            if (_overlap) WaitUntilDone(_posted);
        }

        private void WaitUntilDone(long count)
        {
            lock (_gate)
            {
                while (_done < count && _error is null) Monitor.Wait(_gate);
            }
            _error?.Throw();
        }

        void IThreadPoolWorkItem.Execute()
        {
            while (true)
            {
                long next;
                lock (_gate)
                {
                    if (_done == _posted || _error is not null)
                    {
                        _running = false;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                    next = _done;
                }
                var (buffer, offset, count) = _queue[next % RingSize];
                try
                {
                    _work(buffer, offset, count);
                }
                catch (Exception e)
                {
                    lock (_gate) _error = ExceptionDispatchInfo.Capture(e);
                }
                lock (_gate)
                {
                    _done++;
                    Monitor.PulseAll(_gate);
                }
            }
        }

        /// <summary>Waits for the pool thread to let go, so that nothing touches the buffers or streams afterwards.</summary>
        public void Dispose()
        {
            lock (_gate)
            {
                while (_running) Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>A caller's stream lent to the copy loop: flushed at the end of the loop, but never closed by it.</summary>
    private sealed class LeftOpen(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Flush();
            base.Dispose(disposing);
        }
    }
}
