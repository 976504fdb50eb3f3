using System.Diagnostics;
using System.Globalization;
using RicochetRun.Bench.Levels;

namespace RicochetRun.Bench;

/// <summary>
/// <c>container</c>: the save container's throughput, 16 MiB and 256 MiB, on tmpfs ("memory") and on the temp
/// folder's disk with the page cache warm ("disk"), each direction, against the machine's limit for that direction
/// measured right before it: <c>openssl speed -evp</c> at 16 KiB blocks gives AES-256-CBC (that direction) and SHA-256,
/// and the limit is 1/(1/aes + 1/sha), the cost of doing both one after the other on one core. Each round measures
/// every case against its own limit of that moment, and the figure is the median of the rounds' ratios, so that drift
/// in a shared machine's speed hits both sides of a ratio alike.
/// </summary>
public static class ContainerBench
{
    public const string Password = "benchmark password of exactly forty-four ch.";
    public const double Goal = 0.9;
    private const int OpenSslBlock = 16384;

    private sealed record Case(int SizeMiB, string Place, bool Encrypt)
    {
        public string Name => $"{SizeMiB} MiB, {Place}, {(Encrypt ? "encrypt" : "decrypt")}";
    }

    private sealed class Files(string dir, long bytes) : IDisposable
    {
        public string Plain { get; } = Path.Combine(dir, "plain");
        public string Container { get; } = Path.Combine(dir, "container");
        public string Encrypted { get; } = Path.Combine(dir, "encrypted");
        public string Decrypted { get; } = Path.Combine(dir, "decrypted");

        public static Files Make(string root, long bytes)
        {
            var dir = Path.Combine(root, "ricochet-container-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var files = new Files(dir, bytes);
            var content = new byte[bytes];
            new Random(1).NextBytes(content);
            File.WriteAllBytes(files.Plain, content);
            Encryption.EncryptFile(files.Plain, files.Container, Password);
            return files;
        }

        /// <summary>Each run must give back what went in: the decrypted file is compared with the plain one once.</summary>
        public void CheckRoundTrip()
        {
            Encryption.DecryptFile(Container, Decrypted, Password);
            if (!File.ReadAllBytes(Decrypted).AsSpan().SequenceEqual(File.ReadAllBytes(Plain)))
                throw new InvalidOperationException($"The container in {dir} does not decrypt to its plain file.");
            if (new FileInfo(Container).Length != Encryption.ContainerLength(bytes))
                throw new InvalidOperationException("The container has the wrong length.");
        }

        public void Dispose() => Directory.Delete(dir, recursive: true);
    }

    public static int Run(string[] args)
    {
        int rounds = LevelBench.IntArg(args, "--rounds", 5);
        int repeats = LevelBench.IntArg(args, "--repeats", 3);
        int[] sizes = args.Contains("--small") ? [16] : [16, 256];
        string memoryRoot = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        string diskRoot = Path.GetTempPath();
        var places = new (string Name, string Root)[] { ("memory", memoryRoot), ("disk", diskRoot) };

        var files = new Dictionary<(int, string), Files>();
        try
        {
            foreach (var size in sizes)
            {
                foreach (var (name, root) in places)
                {
                    var f = Files.Make(root, size * 1024L * 1024L);
                    files[(size, name)] = f;
                    f.CheckRoundTrip();
                }
            }
            var cases = sizes.SelectMany(s => places.SelectMany(p => new[] { new Case(s, p.Name, true), new Case(s, p.Name, false) })).ToArray();
            var ratios = cases.ToDictionary(c => c, _ => new List<double>());
            var speeds = cases.ToDictionary(c => c, _ => new List<double>());
            var bytesAllocated = cases.ToDictionary(c => c, _ => 0L);
            var limits = cases.ToDictionary(c => c, _ => new List<double>());
            var aesSpeeds = new List<double>();
            var aesDecryptSpeeds = new List<double>();
            var shaSpeeds = new List<double>();

            Console.WriteLine($"Container benchmark: {rounds} rounds; in each, every case {repeats} times (median), each right after openssl speed -evp at {OpenSslBlock / 1024} KiB blocks for its direction's cipher and SHA-256; memory = {memoryRoot}, disk = {diskRoot}");
            // The set-up's large arrays are garbage now: collected here rather than in the middle of a timed call.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // One unmeasured pass, so that the first round does not pay for the JIT and the files' first reads.
            foreach (var c in cases) Time(c, files[(c.SizeMiB, c.Place)], out _);
            for (int r = 0; r < rounds; r++)
            {
                foreach (var c in cases)
                {
                    double aes = OpenSslMiBPerSecond("aes-256-cbc", decrypt: !c.Encrypt);
                    double sha = OpenSslMiBPerSecond("sha256", decrypt: false);
                    (c.Encrypt ? aesSpeeds : aesDecryptSpeeds).Add(aes);
                    shaSpeeds.Add(sha);
                    double limit = 1 / (1 / aes + 1 / sha);
                    var times = new double[repeats];
                    for (int i = 0; i < repeats; i++)
                    {
                        times[i] = Time(c, files[(c.SizeMiB, c.Place)], out long allocated);
                        bytesAllocated[c] = Math.Max(bytesAllocated[c], allocated);
                    }
                    double mibPerSecond = c.SizeMiB / LevelPlayStats.Percentile(times, 0.5);
                    limits[c].Add(limit);
                    speeds[c].Add(mibPerSecond);
                    ratios[c].Add(mibPerSecond / limit);
                }
            }

            string Range(IEnumerable<double> v, string format) => $"{v.Min().ToString(format, CultureInfo.InvariantCulture)}–{v.Max().ToString(format, CultureInfo.InvariantCulture)}";
            Console.WriteLine($"  openssl, MiB/s: AES-256-CBC encrypt {Range(aesSpeeds, "N0")}, decrypt {Range(aesDecryptSpeeds, "N0")}, SHA-256 {Range(shaSpeeds, "N0")}");
            Console.WriteLine();
            Console.WriteLine("| case | MiB/s (median) | MiB/s (range) | limit MiB/s (range) | vs limit (median) | vs limit (rounds) | most allocated in one call | goal >= 0.9 |");
            Console.WriteLine("|---|---:|---:|---:|---:|---|---:|---|");
            foreach (var c in cases)
            {
                double median = LevelPlayStats.Percentile(ratios[c], 0.5);
                Console.WriteLine($"| {c.Name} | {LevelPlayStats.Percentile(speeds[c], 0.5):N0} | {Range(speeds[c], "N0")} | {Range(limits[c], "N0")} | {median:F2} | {string.Join(", ", ratios[c].Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))} | {bytesAllocated[c] / 1024.0:N0} KiB | {(median >= Goal ? "met" : "not met")} |");
            }
            return 0;
        }
        finally
        {
            foreach (var f in files.Values) f.Dispose();
        }
    }

    /// <summary>Seconds for one call; the bytes allocated on every thread during it come back in <paramref name="allocated"/>.</summary>
    private static double Time(Case c, Files f, out long allocated)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();
        if (c.Encrypt) Encryption.EncryptFile(f.Plain, f.Encrypted, Password);
        else Encryption.DecryptFile(f.Container, f.Decrypted, Password);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        return seconds;
    }

    /// <summary>One second of <c>openssl speed -evp</c> at 16 KiB blocks; openssl prints thousands of bytes per second.</summary>
    private static double OpenSslMiBPerSecond(string algorithm, bool decrypt)
    {
        var psi = new ProcessStartInfo("openssl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "speed", "-seconds", "1", "-bytes", OpenSslBlock.ToString(CultureInfo.InvariantCulture), "-evp", algorithm }) psi.ArgumentList.Add(a);
        if (decrypt) psi.ArgumentList.Add("-decrypt");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("openssl could not be started.");
        _ = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The last line is the table row: the name, then one figure per block size, "954919.71k".
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        var figure = last.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1];
        if (p.ExitCode != 0 || !figure.EndsWith('k') || !double.TryParse(figure[..^1], CultureInfo.InvariantCulture, out double kilobytes))
            throw new InvalidOperationException($"openssl speed gave no figure for {algorithm}: {output}");
        return kilobytes * 1000 / (1024 * 1024);
    }
}
