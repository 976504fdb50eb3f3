using System.Globalization;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace RicochetRun.Bench;

/// <summary>
/// The save container on large files against the machine's own limits, measured in the same run: AES-256-CBC and
/// SHA-256 over memory, through the same primitives and chunk size the container uses. The columns give throughput,
/// the share of the serial limit 1/(1/aes + 1/sha) and the share of the cipher alone; the allocation column shows
/// that memory does not grow with the file.
/// </summary>
[Config(typeof(ContainerBenchConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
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

/// <summary>Adds the throughput and the two goal ratios to the summary.</summary>
public sealed class ContainerBenchConfig : ManualConfig
{
    public ContainerBenchConfig()
    {
        AddColumn(new ThroughputColumn(), new RatioColumn(serial: true), new RatioColumn(serial: false));
    }

    private static double? MiBPerSecond(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        if (report?.ResultStatistics is not { } stats) return null;
        var size = benchmarkCase.Parameters["SizeMiB"];
        return Convert.ToDouble(size, CultureInfo.InvariantCulture) / (stats.Mean / 1e9);
    }

    private static double? Peer(Summary summary, BenchmarkCase benchmarkCase, string description)
    {
        foreach (var other in summary.BenchmarksCases)
        {
            if (other.Descriptor.WorkloadMethodDisplayInfo.Trim('\'') != description) continue;
            if (!Equals(other.Parameters["SizeMiB"], benchmarkCase.Parameters["SizeMiB"])) continue;
            if (!Equals(other.Parameters["Files"], benchmarkCase.Parameters["Files"])) continue;
            return MiBPerSecond(summary, other);
        }
        return null;
    }

    private sealed class ThroughputColumn : IColumn
    {
        public string Id => "Throughput";
        public string ColumnName => "MiB/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mebibytes of content per second";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            MiBPerSecond(summary, benchmarkCase)?.ToString("N0", CultureInfo.InvariantCulture) ?? "-";
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }

    /// <summary>
    /// For the container operations: throughput over the serial limit 1/(1/aes + 1/sha) (goal 0.9), or over the
    /// cipher alone (stretch goal 0.9, reachable only with the digest overlapped).
    /// </summary>
    private sealed class RatioColumn(bool serial) : IColumn
    {
        public string Id => serial ? "VsSerial" : "VsCipher";
        public string ColumnName => serial ? "vs serial limit" : "vs cipher alone";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => serial ? 1 : 2;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => serial ? "Throughput / (1/(1/aes + 1/sha)) of the same run" : "Throughput / aes of the same run";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var name = benchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\'');
            string? cipher = name switch
            {
                "EncryptFile" => "raw AES-256-CBC encrypt",
                "DecryptFile" => "raw AES-256-CBC decrypt",
                _ => null,
            };
            if (cipher is null) return "-";
            if (MiBPerSecond(summary, benchmarkCase) is not { } own || Peer(summary, benchmarkCase, cipher) is not { } aes) return "?";
            if (!serial) return (own / aes).ToString("0.00", CultureInfo.InvariantCulture);
            if (Peer(summary, benchmarkCase, "raw SHA-256") is not { } sha) return "?";
            return (own * (1 / aes + 1 / sha)).ToString("0.00", CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
