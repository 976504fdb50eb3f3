using NAudio.Wave;

namespace RicochetRun.Platform.Audio;

/// <summary>
/// Writes the mix to a 16-bit PCM mono WAV file. The header is brought up to date every second of sound and
/// when the sink is disposed, so a run that is killed leaves a file that plays up to its last second.
/// </summary>
public sealed class WavFileSink : IAudioSink
{
    private readonly WaveFileWriter _writer;
    private readonly int _sampleRate;
    private byte[] _bytes = new byte[2 * 4096];
    private long _sinceFlush;

    private WavFileSink(WaveFileWriter writer, int sampleRate)
    {
        _writer = writer;
        _sampleRate = sampleRate;
    }

    public string Path { get; private init; } = "";

    /// <summary>Creates (or replaces) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static WavFileSink Create(string path, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var writer = new WaveFileWriter(full, new WaveFormat(sampleRate, 16, 1));
        return new WavFileSink(writer, sampleRate) { Path = full };
    }

    public void Write(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate != _sampleRate) throw new ArgumentException($"This file is at {_sampleRate} Hz, not {sampleRate}.", nameof(sampleRate));
        if (_bytes.Length < samples.Length * 2) _bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = ToPcm16(samples[i]);
            _bytes[2 * i] = (byte)s;
            _bytes[2 * i + 1] = (byte)(s >> 8);
        }
        _writer.Write(_bytes.AsSpan(0, samples.Length * 2));
        _sinceFlush += samples.Length;
        if (_sinceFlush >= _sampleRate)
        {
            _sinceFlush = 0;
            _writer.Flush();
        }
    }

    /// <summary>A sample as 16-bit PCM, rounded to nearest; beyond full scale it is held at full scale.</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * short.MaxValue), short.MinValue, short.MaxValue);

    public void Dispose() => _writer.Dispose();
}
