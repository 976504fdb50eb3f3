using Raylib_cs;
using RicochetRun.Platform.Audio;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Streams the mixer's output to raylib's audio device: each frame's block goes into a queue, and the queue
/// refills the stream's buffers whenever raylib has played one (<c>IsAudioStreamProcessed</c>). Every call
/// is made on the window's thread, from the engine's end of frame.
/// </summary>
/// <remarks>
/// The game makes a frame's worth of samples per frame of wall time, and the device plays them at its own
/// clock; the queue is held under <see cref="MaxQueued"/> samples (the oldest dropped) so that a slow device
/// never lets the latency grow. An empty queue leaves the device to play silence for a moment.
/// </remarks>
internal sealed unsafe class RaylibAudioSink : IAudioSink
{
    /// <summary>Samples in each of the stream's two buffers: 23 ms at 44.1 kHz.</summary>
    public const int BufferFrames = 1024;

    private const int MaxQueued = 4 * BufferFrames;

    private readonly AudioStream _stream;
    private readonly float[] _queue = new float[8 * BufferFrames];
    private readonly float[] _chunk = new float[BufferFrames];
    private int _head;
    private int _count;
    private bool _disposed;

    public RaylibAudioSink(int sampleRate)
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        if (Raylib.IsAudioStreamValid(_stream)) Raylib.PlayAudioStream(_stream);
    }

    public bool IsValid => Raylib.IsAudioStreamValid(_stream);

    public void Write(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (_disposed) return;
        Enqueue(samples);
        while (_count >= BufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            Dequeue(_chunk);
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    private void Enqueue(ReadOnlySpan<float> samples)
    {
        // Only the newest samples matter once the device has fallen this far behind.
        if (samples.Length > MaxQueued) samples = samples[^MaxQueued..];
        int over = _count + samples.Length - MaxQueued;
        if (over > 0)
        {
            _head = (_head + over) % _queue.Length;
            _count -= over;
        }
        int tail = (_head + _count) % _queue.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            _queue[tail] = samples[i];
            if (++tail == _queue.Length) tail = 0;
        }
        _count += samples.Length;
    }

    private void Dequeue(Span<float> into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = _queue[_head];
            if (++_head == _queue.Length) _head = 0;
        }
        _count -= into.Length;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A device already closed (a window that failed after opening it) has taken its streams with it.
        if (Raylib.IsAudioDeviceReady() && Raylib.IsAudioStreamValid(_stream)) Raylib.UnloadAudioStream(_stream);
    }
}
