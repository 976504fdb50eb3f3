/*
 * Writes a few samples through the file sink and reads them back with NAudio, an independent
 * reader, to check the format and the exact rounding of each value.
 */
using NAudio.Wave;
using RicochetRun.Platform.Audio;

namespace RicochetRun.Platform.Tests.Audio.Behavior;

public sealed class WavFileSinkTests : IDisposable
{
    private readonly RicochetRun.Tests.TempDirectory _dir = new("ricochet-wav");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void TheFile_IsSixteenBitMono_AndReadsBackAsWritten_WithOverloadsHeldAtFullScale()
    {
        var path = Path.Combine(_dir.Path, "sub", "run.wav");
        float[] first = [0f, 0.5f, -0.5f, 1.5f, -1.5f], second = [0.25f, -1f / 32767f];
        // The sink is disposed at the end of this block, before the reader opens the file.
        using (var sink = WavFileSink.Create(path, 44100))
        {
            sink.Write(first, 44100);
            sink.Write(second, 44100);
            // A differing sample rate is refused, and the refused samples leave no trace among the
            // seven read back.
            Assert.Throws<ArgumentException>(() => sink.Write(first, 48000));
        }

        using var reader = new WaveFileReader(path);
        Assert.Equal((44100, 16, 1, WaveFormatEncoding.Pcm), (reader.WaveFormat.SampleRate, reader.WaveFormat.BitsPerSample, reader.WaveFormat.Channels, reader.WaveFormat.Encoding));
        var bytes = new byte[reader.Length];
        Assert.Equal(bytes.Length, reader.Read(bytes, 0, bytes.Length));
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, bytes.Length);
        // Samples scale by 32767 and round: 0.5 gives 16383.5, stored as 16384. Overloads stop at
        // 32767 and -32768.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32768, 8192, -1 }, samples);
    }
}
