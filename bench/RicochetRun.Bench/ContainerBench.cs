using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace RicochetRun.Bench;

/// <summary>
/// The save container on large files against the machine's own limits, measured in the same run: AES-256-CBC and
/// SHA-256 over memory, through the same primitives and chunk size the container uses. The columns give throughput,
/// the share of the serial limit 1/(1/aes + 1/sha) and the share of the cipher alone; the allocation column shows
/// that memory does not grow with the file.
/// </summary>
[Config(typeof(ContainerBenchConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 9)]
[MedianColumn]
[MemoryDiagnoser]
public class ContainerBench
{
    public const string Password = "benchmark password of exactly forty-four ch.";

    private string _dir = "";
    private string _plain = "";
    private string _container = "";
    private string _encrypted = "";
    private string _decrypted = "";
    private byte[] _memory = [];
    private byte[] _scratch = [];
    private Aes _aes = null!;

    [Params(16, 256)]
    public int SizeMiB { get; set; }

    /// <summary>
    /// "memory" puts the files on tmpfs, where the container's own cost shows; "disk" on the temp folder's disk,
    /// where writing the container out and flushing it to the device adds the disk's own speed.
    /// </summary>
    [Params("memory", "disk")]
    public string Files { get; set; } = "memory";

    internal long Bytes => SizeMiB * 1024L * 1024L;

    [GlobalSetup]
    public void Setup()
    {
        var root = Files == "memory" && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        _dir = Path.Combine(root, "ricochet-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _plain = Path.Combine(_dir, "plain");
        _container = Path.Combine(_dir, "container");
        _encrypted = Path.Combine(_dir, "encrypted");
        _decrypted = Path.Combine(_dir, "decrypted");
        _memory = new byte[Bytes];
        new Random(1).NextBytes(_memory);
        File.WriteAllBytes(_plain, _memory);
        Encryption.EncryptFile(_plain, _container, Password);
        _scratch = new byte[Encryption.BufferSize];
        _aes = Aes.Create();
        _aes.Key = RandomNumberGenerator.GetBytes(32);
        _aes.IV = RandomNumberGenerator.GetBytes(16);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "raw AES-256-CBC encrypt")]
    public int AesEncrypt()
    {
        using var t = _aes.CreateEncryptor();
        int total = 0;
        for (long at = 0; at < _memory.Length; at += Encryption.BufferSize)
            total += t.TransformBlock(_memory, (int)at, Encryption.BufferSize, _scratch, 0);
        return total;
    }

    [Benchmark(Description = "raw AES-256-CBC decrypt")]
    public int AesDecrypt()
    {
        _aes.Padding = PaddingMode.None;
        using var t = _aes.CreateDecryptor();
        int total = 0;
        for (long at = 0; at < _memory.Length; at += Encryption.BufferSize)
            total += t.TransformBlock(_memory, (int)at, Encryption.BufferSize, _scratch, 0);
        return total;
    }

    [Benchmark(Description = "raw SHA-256")]
    public byte[] Sha256()
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (long at = 0; at < _memory.Length; at += Encryption.BufferSize) h.AppendData(_memory, (int)at, Encryption.BufferSize);
        return h.GetHashAndReset();
    }

    [Benchmark(Description = "EncryptFile")]
    public void EncryptFile() => Encryption.EncryptFile(_plain, _encrypted, Password);

    [Benchmark(Description = "DecryptFile")]
    public void DecryptFile() => Encryption.DecryptFile(_container, _decrypted, Password);
}
