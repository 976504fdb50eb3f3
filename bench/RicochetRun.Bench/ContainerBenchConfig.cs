/*
 * Extends the benchmark summary with columns worked out from finished results, so nothing here
 * runs during a measurement. Each cell starts from a case's median time turned into MiB/s; the
 * ratio cells then look up the raw cipher and digest cases in the same summary and divide by their
 * speeds. The lookup goes by benchmark description and parameters, so renaming a raw benchmark or
 * a parameter breaks the match and turns ratios into question marks.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace RicochetRun.Bench;

/// <summary>Adds the throughput and the two goal ratios to the summary.</summary>
public sealed class ContainerBenchConfig : ManualConfig
{
    public ContainerBenchConfig()
    {
        AddColumn(new ThroughputColumn(), new RatioColumn(serial: true), new RatioColumn(serial: false));
    }

    /// <summary>
    /// Statistics are in nanoseconds, hence the 1e9: 256 MiB at a median of 500,000,000 ns is 256 /
    /// 0.5 = 512 MiB/s. A case without result statistics gives null, which the columns show as a
    /// placeholder.
    /// </summary>
    private static double? MiBPerSecond(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        if (report?.ResultStatistics is not { } stats) return null;
        var size = benchmarkCase.Parameters["SizeMiB"];
        return Convert.ToDouble(size, CultureInfo.InvariantCulture) / (stats.Median / 1e9);
    }

    /// <summary>
    /// Finds the raw benchmark to compare with: the first case with this description and the same
    /// size and file place, so a ratio never mixes sizes or places. Null means no such case ran or
    /// it has no statistics.
    /// </summary>
    private static double? Peer(Summary summary, BenchmarkCase benchmarkCase, string description)
    {
        foreach (var other in summary.BenchmarksCases)
        {
            // BenchmarkDotNet puts quotes around a description that contains spaces; they are
            // trimmed to compare the bare text.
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
        public string Legend => "Mebibytes of content per second, from the median time (the machine is shared)";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            MiBPerSecond(summary, benchmarkCase)?.ToString("N0", CultureInfo.InvariantCulture) ?? "-";
        /// <summary>
        /// The summary's style is ignored, so the figure stays in MiB/s with invariant formatting.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }

    /// <summary>
    /// For the container operations: throughput over the serial limit 1/(1/aes + 1/sha) (goal 0.9), or over the
    /// cipher alone (stretch goal 0.9, reachable only with the digest overlapped).
    /// </summary>
    private sealed class RatioColumn(bool serial) : IColumn
    {
        /// <summary>
        /// The two instances need different ids to stand as separate columns in one table.
        /// </summary>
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
            // Encryption and decryption are each held against the cipher in their own direction.
            // Any other row, the raw ones included, has no ratio and shows a dash.
            string? cipher = name switch
            {
                "EncryptFile" => "raw AES-256-CBC encrypt",
                "DecryptFile" => "raw AES-256-CBC decrypt",
                _ => null,
            };
            if (cipher is null) return "-";
            // A question mark, unlike the dash, marks a row that should have a ratio but lacks its
            // own or a peer's figure.
            if (MiBPerSecond(summary, benchmarkCase) is not { } own || Peer(summary, benchmarkCase, cipher) is not { } aes) return "?";
            if (!serial) return (own / aes).ToString("0.00", CultureInfo.InvariantCulture);
            if (Peer(summary, benchmarkCase, "raw SHA-256") is not { } sha) return "?";
            // Multiplying by the summed reciprocals is dividing by the limit. With aes and sha
            // both 2000 MiB/s the limit is 1000, so 900 MiB/s shows 0.90 here and 0.45 against the
            // cipher alone.
            return (own * (1 / aes + 1 / sha)).ToString("0.00", CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
