namespace RicochetRun.Platform.Input;

/// <summary>One frame of an <see cref="InputRecording"/>: the frame time the host passed and the input it gave.</summary>
public sealed record RecordedFrame(float DeltaTime, InputSnapshot Input);
