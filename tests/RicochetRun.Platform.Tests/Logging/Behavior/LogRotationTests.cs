/*
 * Runs RotatingFileLogSink against real temporary folders and checks what is left on disk. Line
 * makes numbered entries, and Kept reads the numbers back from the rotated files and the current
 * one, so a lost, repeated or misplaced line shows as a break in the sequence. Sinks that have
 * written are disposed before their files are read. The last test covers a folder that can't be
 * created, where the other sinks must still get their lines.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using RicochetRun.Platform.Logging;
using RicochetRun.Tests;

namespace RicochetRun.Platform.Tests.Logging.Behavior;

public partial class LogRotationTests
{
    /// <summary>
    /// Small enough that a handful of lines fills a file, so 200 lines rotate the log many times
    /// over.
    /// </summary>
    private const long MaxBytes = 200;

    [GeneratedRegex(@"line (\d+)$")]
    private static partial Regex Numbered();

    private static LogEntry Line(int i) => new(LogLevel.Info, i, $"line {i:D4}");

    /// <summary>
    /// The numbers of the lines in the kept files, oldest file first, and the files' sizes. The current file may
    /// be missing: a line that rotates the log leaves it to be made by the next.
    /// </summary>
    private static (List<int> Lines, List<long> Sizes) Kept(TempDirectory dir, int keep)
    {
        // A higher number means an older file, so for keep = 3 the order is 3, 2, 1 and then the
        // current file. Reading them in that order gives the lines in the order they were written.
        var rotated = Enumerable.Range(1, keep).Reverse().Select(i => dir[$"ricochet.{i}.log"]).ToList();
        Assert.All(rotated, f => Assert.True(File.Exists(f), $"{Path.GetFileName(f)} is missing"));
        var files = File.Exists(dir["ricochet.log"]) ? [.. rotated, dir["ricochet.log"]] : rotated;
        var lines = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(Numbered().Match(l).Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        return (lines, [.. files.Select(f => new FileInfo(f).Length)]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void PastItsSize_TheLogMovesUp_KeepingTheNewestLinesInOrder_AndTheOldestFileGoes(int keep)
    {
        using var dir = new TempDirectory("ricochet-log");
        const int written = 200;
        using (var sink = new RotatingFileLogSink(dir.Path, MaxBytes, keep))
        {
            for (int i = 1; i <= written; i++) sink.Write(Line(i));
        }

        var (lines, sizes) = Kept(dir, keep);
        Assert.False(File.Exists(dir[$"ricochet.{keep + 1}.log"]));
        // What is kept is one unbroken stretch that ends with the last line written.
        Assert.Equal(Enumerable.Range(written - lines.Count + 1, lines.Count), lines);
        // The last number gives the longest entry, so this is an upper bound for one line. The
        // character count serves as a byte count because the text is ASCII, and the newline is one
        // or two bytes depending on the platform.
        long line = Line(written).ToString().Length + Environment.NewLine.Length;
        // A file rotates after the line that takes it past the limit, so it ends above MaxBytes by
        // at most one line.
        Assert.All(sizes.Take(keep), s => Assert.InRange(s, MaxBytes + 1, MaxBytes + line));
        // At most one size is left here, that of the current file; if that file is missing, the
        // check passes on an empty list.
        Assert.All(sizes.Skip(keep), s => Assert.InRange(s, 1, MaxBytes));
    }

    [Fact]
    public void TheLastRunsLog_IsAppendedTo_AndCountsTowardsTheSize()
    {
        using var dir = new TempDirectory("ricochet-log");
        var earlier = string.Concat(Enumerable.Range(1, 5).Select(i => Line(i) + Environment.NewLine));
        File.WriteAllText(dir["ricochet.log"], earlier);

        using (var sink = new RotatingFileLogSink(dir.Path, MaxBytes, keep: 2))
        {
            for (int i = 6; i <= 12; i++) sink.Write(Line(i));
        }

        // The sink may keep two old files, but twelve lines cause a single rotation. Kept asserts
        // that every file it is asked for exists, so it is asked for one.
        var (lines, sizes) = Kept(dir, keep: 1);
        Assert.StartsWith(earlier, File.ReadAllText(dir["ricochet.1.log"]), StringComparison.Ordinal);
        Assert.Equal(Enumerable.Range(1, 12), lines);
        Assert.True(sizes[0] > MaxBytes, "the first file was rotated before it had passed the size");
    }

    [Fact]
    public void AFolderThatCannotBeMade_SilencesTheFileOnly_AndTheOtherSinksGetEveryLine()
    {
        using var dir = new TempDirectory("ricochet-log");
        // A file where the log's folder should be fails every open, even as root.
        File.WriteAllText(dir["blocked"], "in the way");
        var memory = new MemoryLogSink();
        var log = new EngineLog();
        using var file = new RotatingFileLogSink(dir["blocked"], MaxBytes);
        // The failing sink is added ahead of the memory sink, so an exception escaping from it
        // would keep the lines from reaching the second.
        log.AddSink(file);
        log.AddSink(memory);

        for (int i = 1; i <= 3; i++) log.Info($"line {i}");

        Assert.Equal(["line 1", "line 2", "line 3"], memory.Messages());
        Assert.Equal("in the way", File.ReadAllText(dir["blocked"]));
    }
}
