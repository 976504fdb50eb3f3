using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace RicochetRun.Bench;

/// <summary>
/// A content of 2 GiB and a bit, through the container and back: the reader's byte count must not overflow 32 bits.
/// The input is a sparse file, so only the container and the output take real space (on tmpfs when available).
/// Each run checks that the output has the input's length and fails loudly otherwise.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class LargeContainerBench
{
    public const long ContentLength = (1L << 31) + 5;

    private string _dir = "";
    private string _plain = "";
    private string _container = "";
    private string _output = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        _dir = Path.Combine(root, "ricochet-large-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _plain = Path.Combine(_dir, "plain");
        _container = Path.Combine(_dir, "container");
        _output = Path.Combine(_dir, "output");
        using (var sparse = new FileStream(_plain, FileMode.CreateNew)) sparse.SetLength(ContentLength);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Description = "2 GiB + 5 bytes: encrypt, then decrypt")]
    public long RoundTrip()
    {
        Encryption.EncryptFile(_plain, _container, ContainerBench.Password);
        Encryption.DecryptFile(_container, _output, ContainerBench.Password);
        long length = new FileInfo(_output).Length;
        File.Delete(_output);
        File.Delete(_container);
        if (length != ContentLength) throw new InvalidOperationException($"Decrypted {length} bytes of {ContentLength}.");
        return length;
    }
}
