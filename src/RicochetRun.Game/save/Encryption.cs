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
/// memory does not grow with the file; on large files the reading, the digest and the writing run on threads of
/// their own beside the cipher.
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

    // How much of a container is written before the kernel is asked to start putting it on the disk.
    private const int WritebackStep = 8 * BufferSize;

    // Buffers in flight per step (2 MiB): enough that a step that was kept off its core for a moment on a busy
    // machine catches up without holding the cipher back.
    private const int RingSize = 16;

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
        // An existing output is written over in place and cut to length at the end, rather than truncated first:
        // pages the file already has are reused instead of being freed and allocated again.
        Decrypt(inFile, password, () => new FileStream(outFile, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, bufferSize: 0), cutToLength: true);
    }

    /// <summary>As <see cref="DecryptFile(string, string, string)"/>, into an open stream, from its position on; the stream stays open.</summary>
    public static void DecryptFile(string inFile, Stream output, string password)
    {
        ArgumentNullException.ThrowIfNull(output);
        Decrypt(inFile, password, () => new LeftOpen(output), cutToLength: false);
    }

    private static void Decrypt(string inFile, string password, Func<Stream> openOutput, bool cutToLength)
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

        var header = new byte[StreamHeaderSize];
        input.ReadExactly(header);
        // A partial last block is no cipher text at all: the cipher itself refuses it, before anything is written.
        int partial = (int)((input.Length - PlainHeaderSize) % BlockSize);
        if (partial != 0) decryptor.TransformFinalBlock(header, 0, partial);
        decryptor.TransformBlock(header, 0, StreamHeaderSize, header, 0);
        long length = BinaryPrimitives.ReadInt64LittleEndian(header);
        ulong tag = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(8));
        if (tag != FcTag) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);
        // The tag survives damage to the IV's first eight bytes, which lands in the length alone.
        if (length < 0 || length > long.MaxValue - 2 * BufferSize) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);

        var digest = new byte[HashSize];
        int digestHave = 0;
        long count = 0;
        byte[] computed;
        bool overlap = length >= OverlapThreshold;
        int ring = overlap ? RingSize : 1;
        int chunkSize = ChunkFor(length + HashSize);
        var plain = NewRing(ring, chunkSize);
        using (var output = openOutput())
        using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            try
            {
                DecryptContent(input, output, decryptor, sha, plain, chunkSize, overlap, length, digest, ref digestHave, ref count);
            }
            catch
            {
                if (cutToLength) TrySetLength(output, count);
                throw;
            }
            if (cutToLength) output.SetLength(count);
            computed = sha.GetHashAndReset();
        }

        if (digestHave < HashSize || !CheckByteArrays(digest, computed)) throw new CryptoHelpException(CryptoHelpException.FileDestroyed);
        // A short content loses its digest first, so this guards against a reader fault rather than a file fault.
        if (count != length) throw new CryptoHelpException(CryptoHelpException.FileSizeMismatch);
    }

    /// <summary>
    /// The decrypting copy loop: the digest and the write both read each decrypted chunk while later chunks are
    /// decrypted into the other buffers of the ring; a buffer is decrypted into again only once both have finished
    /// with it. <paramref name="count"/> is the content written so far, also when the loop fails.
    /// </summary>
    private static void DecryptContent(FileStream input, Stream output, ICryptoTransform decryptor, IncrementalHash sha, byte[][] plain,
        int chunkSize, bool overlap, long length, byte[] digest, ref int digestHave, ref long count)
    {
        var cipher = new byte[chunkSize];
        int ring = plain.Length;
        using (var hash = new BackgroundStep(sha.AppendData, overlap))
        using (var write = new BackgroundStep(output.Write, overlap))
        {
            var hashed = NewMarks(ring);
            var written = NewMarks(ring);
            long remainingContent = length;
            long plainNeeded = length + HashSize;
            for (int chunk = 0; plainNeeded > 0; chunk++)
            {
                int slot = chunk % ring;
                int want = (int)Math.Min(chunkSize, (plainNeeded + BlockSize - 1) & ~(long)(BlockSize - 1));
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
                    // Counted once posted: a failed write raises before the count is used to cut the file.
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
        }
    }

    private static void WriteContainer(FileStream input, FileStream output, string inFile, string password)
    {
        long end = input.Length;
        long length = end - input.Position;
        var iv = GenerateRandomBytes(IvSize);
        var salt = GenerateRandomBytes(SaltSize);
        output.Write(iv);
        output.Write(salt);

        using var aes = CreateRijndael(password, salt);
        aes.IV = iv;
        using var encryptor = aes.CreateEncryptor();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        bool overlap = length >= OverlapThreshold;
        int ring = overlap ? RingSize : 1;
        // Reads are asked for this many chunks ahead of the cipher, so that the cipher, the only step that cannot
        // be spread over threads, never waits on a read or on the digest of a buffer it is about to refill.
        int lead = ring / 2;

        // One byte more than the content is asked for, so that a file that grew under us still reads long.
        int chunkSize = ChunkFor(length + 1);
        var plain = NewRing(ring, chunkSize + StreamHeaderSize);
        var cipher = NewRing(ring, chunkSize + StreamHeaderSize);
        var got = new int[ring];
        var read = NewMarks(ring);
        var hashed = NewMarks(ring);
        var written = NewMarks(ring);
        // What the last whole block leaves over, then the digest: the final block's plain text. It starts as the
        // stream header, which is all there is for an empty content.
        var tail = new byte[BlockSize + HashSize];
        BinaryPrimitives.WriteInt64LittleEndian(tail, length);
        BinaryPrimitives.WriteUInt64LittleEndian(tail.AsSpan(8), FcTag);
        int tailLength = StreamHeaderSize;
        tail.AsSpan(0, StreamHeaderSize).CopyTo(plain[0]);
        // Every read but the last fills a whole chunk and the first starts behind the 16-byte header, so each chunk
        // ends on a block boundary and only the end of the content leaves bytes over for the final block.
        long lastChunk = length / chunkSize;
        long unflushed = 0;
        void WriteOut(byte[] buffer, int offset, int count)
        {
            output.Write(buffer, offset, count);
            // The container ends with a flush to the disk: have the kernel write it out as it comes, a megabyte at
            // a time, so that the flush is left with little more than the last of it.
            unflushed += count;
            if (unflushed < WritebackStep) return;
            Writeback.Start(output.SafeFileHandle, output.Position - unflushed, unflushed);
            unflushed = 0;
        }

        using (var reader = new BackgroundStep((buffer, offset, count) =>
            got[Array.IndexOf(plain, buffer)] = input.ReadAtLeast(buffer.AsSpan(offset, count), count, throwOnEndOfStream: false), overlap))
        using (var hash = new BackgroundStep(sha.AppendData, overlap))
        using (var write = new BackgroundStep(WriteOut, overlap))
        {
            void PostRead(long chunk)
            {
                int s = (int)(chunk % ring);
                // The buffer's last chunk has been encrypted and its tail kept already; only its digest may lag.
                hash.WaitFor(hashed[s]);
                read[s] = reader.Post(plain[s], chunk == 0 ? StreamHeaderSize : 0, chunkSize);
            }

            for (long c = 0; c < lead && c <= lastChunk; c++) PostRead(c);
            long total = 0;
            for (long chunk = 0; chunk <= lastChunk; chunk++)
            {
                if (lead == 0) PostRead(chunk);
                else if (chunk + lead <= lastChunk) PostRead(chunk + lead);
                int slot = (int)(chunk % ring);
                reader.WaitFor(read[slot]);
                int n = got[slot];
                if (n == 0) break;
                // A chunk after one that came short means the file grew under us.
                if (tailLength > 0 && chunk > 0) throw new IOException($"{inFile} changed size while it was being encrypted.");
                total += n;
                int offset = chunk == 0 ? StreamHeaderSize : 0;
                hashed[slot] = hash.Post(plain[slot], offset, n);
                int filled = offset + n;
                int whole = filled & ~(BlockSize - 1);
                if (whole > 0)
                {
                    write.WaitFor(written[slot]);
                    int produced = encryptor.TransformBlock(plain[slot], 0, whole, cipher[slot], 0);
                    written[slot] = write.Post(cipher[slot], 0, produced);
                }
                tailLength = filled - whole;
                plain[slot].AsSpan(whole, tailLength).CopyTo(tail);
            }
            reader.Drain();
            if (total != length || input.Length != end) throw new IOException($"{inFile} changed size while it was being encrypted.");

            hash.Drain();
            sha.GetHashAndReset().CopyTo(tail, tailLength);
            write.Drain();
            output.Write(encryptor.TransformFinalBlock(tail, 0, tailLength + HashSize));
        }
    }

    /// <summary>
    /// The chunk for <paramref name="bytes"/> of data: <see cref="BufferSize"/>, or less for a small file, whole
    /// blocks still. A game's save is a few hundred bytes, written at every win: two buffers of the full size were
    /// a quarter of a megabyte of garbage each time.
    /// </summary>
    private static int ChunkFor(long bytes) => bytes >= BufferSize ? BufferSize : (int)Math.Max(BlockSize, (bytes + BlockSize - 1) & ~(long)(BlockSize - 1));

    private static byte[][] NewRing(int size, int bufferSize)
    {
        var ring = new byte[size][];
        for (int i = 0; i < ring.Length; i++) ring[i] = new byte[bufferSize];
        return ring;
    }

    /// <summary>Per buffer of a ring: the post that last read it (none yet).</summary>
    private static long[] NewMarks(int size) => [.. Enumerable.Repeat(-1L, size)];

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

    /// <summary>Cuts a failed output to what was decrypted into it, without hiding the failure.</summary>
    private static void TrySetLength(Stream output, long length)
    {
        try
        {
            output.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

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
    /// One step of the copy loop (the read, the digest, or the write) applied to chunk after chunk, in order. With
    /// overlap on, the chunks are handled on a thread of the step's own, up to one ring of chunks behind the caller;
    /// without it, each chunk is handled inside <see cref="Post"/>. A step that has caught up sleeps, and the caller
    /// wakes it only once <see cref="WakeBatch"/> chunks wait, or when it must wait on the step itself: waking a
    /// thread costs about as much as handling a chunk, and the loops never need a chunk back sooner than half a ring
    /// after they posted it. A failure on the step's thread is raised, unchanged, by the next <see cref="Post"/>,
    /// <see cref="WaitFor"/> or <see cref="Drain"/>; the chunks after it are dropped.
    /// </summary>
    private sealed class BackgroundStep : IDisposable
    {
        private const int WakeBatch = RingSize / 4;
        private const int SpinsBeforeSleep = 20;

        private readonly Action<byte[], int, int> _work;
        private readonly bool _overlap;
        private readonly (byte[] Buffer, int Offset, int Count)[] _queue = new (byte[], int, int)[RingSize];
        private readonly object _gate = new();
        private readonly Thread? _thread;
        private long _posted;
        private long _done;
        private bool _closing;
        private int _workerAsleep;
        private int _callerAsleep;
        private ExceptionDispatchInfo? _error;

        public BackgroundStep(Action<byte[], int, int> work, bool overlap)
        {
            _work = work;
            _overlap = overlap;
            if (!overlap) return;
            _thread = new Thread(Run) { IsBackground = true, Name = "container step" };
            _thread.Start();
        }

        /// <summary>Hands over a chunk; returns its number, for <see cref="WaitFor"/>.</summary>
        public long Post(byte[] buffer, int offset, int count)
        {
            if (!_overlap)
            {
                _work(buffer, offset, count);
                return _posted++;
            }
            long number = _posted;
            WaitForDone(number - RingSize + 1);
            _queue[number % RingSize] = (buffer, offset, count);
            Volatile.Write(ref _posted, number + 1);
            // The full fence orders the count above before the look at the flag, as the worker's own fence orders
            // its flag before its last look at the count, so a worker going to sleep always sees this chunk or is woken.
            if (Interlocked.CompareExchange(ref _workerAsleep, 0, 0) != 0 && number + 1 - Volatile.Read(ref _done) >= WakeBatch) Wake();
            return number;
        }

        /// <summary>Waits until chunk <paramref name="post"/> (a number from <see cref="Post"/>, or -1 for none) is done.</summary>
        public void WaitFor(long post)
        {
            if (_overlap) WaitForDone(post + 1);
        }

        public void Drain()
        {
            if (_overlap) WaitForDone(_posted);
        }

        private void WaitForDone(long count)
        {
            if (Volatile.Read(ref _done) >= count)
            {
                Volatile.Read(ref _error)?.Throw();
                return;
            }
            Wake();
            var spinner = new SpinWait();
            for (int i = 0; i < SpinsBeforeSleep && Volatile.Read(ref _done) < count && Volatile.Read(ref _error) is null; i++) spinner.SpinOnce(sleep1Threshold: -1);
            lock (_gate)
            {
                Interlocked.Exchange(ref _callerAsleep, 1);
                while (Volatile.Read(ref _done) < count && Volatile.Read(ref _error) is null) Monitor.Wait(_gate);
                Interlocked.Exchange(ref _callerAsleep, 0);
            }
            _error?.Throw();
        }

        private void Run()
        {
            long next = 0;
            while (true)
            {
                if (Volatile.Read(ref _posted) <= next && !Sleep(next)) return;
                var (buffer, offset, count) = _queue[next % RingSize];
                if (Volatile.Read(ref _error) is null)
                {
                    try
                    {
                        _work(buffer, offset, count);
                    }
                    catch (Exception e)
                    {
                        Volatile.Write(ref _error, ExceptionDispatchInfo.Capture(e));
                    }
                }
                next++;
                Volatile.Write(ref _done, next);
                if (Interlocked.CompareExchange(ref _callerAsleep, 0, 0) != 0) Wake();
            }
        }

        /// <summary>Waits for chunk <paramref name="next"/> to be posted; false once the step is closed with nothing left.</summary>
        private bool Sleep(long next)
        {
            var spinner = new SpinWait();
            for (int i = 0; i < SpinsBeforeSleep; i++)
            {
                if (Volatile.Read(ref _posted) > next) return true;
                spinner.SpinOnce(sleep1Threshold: -1);
            }
            lock (_gate)
            {
                Interlocked.Exchange(ref _workerAsleep, 1);
                while (Volatile.Read(ref _posted) <= next && !Volatile.Read(ref _closing)) Monitor.Wait(_gate);
                Interlocked.Exchange(ref _workerAsleep, 0);
            }
            return Volatile.Read(ref _posted) > next;
        }

        private void Wake()
        {
            lock (_gate) Monitor.PulseAll(_gate);
        }

        /// <summary>Lets the step's thread finish what it was given and end, so that nothing touches the buffers or streams afterwards.</summary>
        public void Dispose()
        {
            if (_thread is null) return;
            Volatile.Write(ref _closing, true);
            Wake();
            _thread.Join();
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
