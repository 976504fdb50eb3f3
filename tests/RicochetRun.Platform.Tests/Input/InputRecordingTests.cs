using System.Numerics;
using RicochetRun.Platform.Input;

namespace RicochetRun.Platform.Tests.Input;

public class InputRecordingTests
{
    /// <summary>
    /// Returns equal values on every call, so a test can call it again for the expected touches and
    /// stick instead of keeping the first snapshot. A field added to InputSnapshot needs a
    /// distinctive value here, or its loss in a round trip could pass unseen.
    /// </summary>
    private static InputSnapshot Busy()
    {
        var s = new InputSnapshot
        {
            PointerPressed = true,
            PointerHeld = true,
            // Values with no short decimal form: a lossy writer would change their last bits.
            PointerPosition = new Vector2(1f / 3f, 959.99994f),
            PointerDelta = new Vector2(-1e-7f, float.Epsilon),
            SecondaryPressed = true,
            ScreenWidth = 540,
            ScreenHeight = 960,
            TypedText = "a\"\\é",
        };
        // PressKey marks a key as both pressed and held, while adding to KeysHeld marks it held
        // without a press. Left therefore has to come back in KeysHeld alone, which shows that the
        // two sets are stored apart.
        s.PressKey(Key.F11);
        s.PressKey(Key.A);
        s.KeysHeld.Add(Key.Left);
        s.AddTouch(new Touch(3, new Vector2(10.1f, 20.2f), new Vector2(0.3f, -0.4f), TouchPhase.Moved));
        s.AddTouch(new Touch(7, new Vector2(5f, 6f), Vector2.Zero, TouchPhase.Ended));
        s.LeftStick = new Vector2(1f / 3f, -0.70710677f);
        s.PressButton(GamepadButton.Start);
        s.ButtonsHeld.Add(GamepadButton.DPadLeft);
        return s;
    }

    private static InputRecording RoundTrip(InputRecording recording)
    {
        var text = new StringWriter();
        recording.Save(text);
        return InputRecording.Read(new StringReader(text.ToString()));
    }

    [Fact]
    public void EveryField_ReadsBackToTheSameBits()
    {
        var recording = new InputRecording(seed: -42);
        recording.Add(0.013f, Busy());
        // An empty snapshot follows the busy one, so anything carried over from the previous line
        // while reading would show up in frame 2.
        recording.Add(1f / 60f, new InputSnapshot());

        var back = RoundTrip(recording);

        Assert.Equal(-42, back.Seed);
        Assert.Equal(2, back.Frames.Count);
        for (int i = 0; i < 2; i++)
        {
            var (want, got) = (recording.Frames[i], back.Frames[i]);
            // Comparing bits rather than values leaves no room for rounding, and it also tells 0
            // from -0, which compare equal as floats.
            Assert.Equal(BitConverter.SingleToInt32Bits(want.DeltaTime), BitConverter.SingleToInt32Bits(got.DeltaTime));
            // Frames are numbered from 1 in the text but indexed from 0 in the list, hence i + 1.
            // Equal lines cover every field that FrameLine writes; the separate assertions below
            // catch a field that it leaves out.
            Assert.Equal(InputRecording.FrameLine(i + 1, want), InputRecording.FrameLine(i + 1, got));
        }
        var busy = back.Frames[0].Input;
        Assert.Equal(BitConverter.SingleToInt32Bits(1f / 3f), BitConverter.SingleToInt32Bits(busy.PointerPosition.X));
        Assert.Equal(float.Epsilon, busy.PointerDelta.Y);
        Assert.Equal("a\"\\é", busy.TypedText);
        // Sorting by enum value takes the order in which the keys were stored out of the
        // comparison: Busy presses F11 before A.
        Assert.Equal([Key.A, Key.F11], busy.KeysPressed.Order());
        Assert.Equal([Key.A, Key.Left, Key.F11], busy.KeysHeld.Order());
        Assert.Equal(Busy().Touches, busy.Touches);
        Assert.True(busy.GamepadConnected);
        Assert.Equal(Busy().LeftStick, busy.LeftStick);
        Assert.Equal([GamepadButton.Start], busy.ButtonsPressed);
        Assert.Equal([GamepadButton.Start, GamepadButton.DPadLeft], busy.ButtonsHeld.Order());
        // A frame with no gamepad writes none, so that lines of runs without one read as they always did.
        Assert.False(back.Frames[1].Input.GamepadConnected);
        Assert.DoesNotContain("pad", InputRecording.FrameLine(2, back.Frames[1]));
    }

    [Fact]
    public void ARecordingIsCopied_SoReusingTheHostsSnapshotChangesNothing()
    {
        var recording = new InputRecording(0);
        var live = Busy();
        recording.Add(0.02f, live);
        // If Add kept a reference to the live snapshot, this Clear would empty the recorded frame
        // too.
        live.Clear();

        Assert.True(recording.Frames[0].Input.PointerPressed);
        Assert.Equal(2, recording.Frames[0].Input.Touches.Count);
    }

    [Fact]
    public void AShortHandWrittenLine_ReadsWithDefaults()
    {
        var text = InputRecording.Header(5) + "\n{\"frame\":1,\"held\":true,\"x\":10}\n";

        var frame = InputRecording.Read(new StringReader(text)).Frames.Single();

        Assert.True(frame.Input.PointerHeld);
        Assert.Equal(new Vector2(10, 0), frame.Input.PointerPosition);
        Assert.Equal(InputRecording.DefaultFrameTime, frame.DeltaTime);
        Assert.Empty(frame.Input.Touches);
    }

    [Theory]
    [InlineData("", "line 1")]
    [InlineData("{\"format\":\"other\",\"version\":1}", "line 1: not a")]
    [InlineData("{\"format\":\"ricochet-input\",\"version\":2}", "line 1: version 2")]
    [InlineData("HEADER\n{\"frame\":2}", "line 2: frame 2 where frame 1")]
    [InlineData("HEADER\n{\"frame\":1}\n{\"frame\":1}", "line 3: frame 1 where frame 2")]
    [InlineData("HEADER\n{\"frame\":1,\"keys\":[\"Hyper\"]}", "line 2: 'Hyper' is not a key")]
    [InlineData("HEADER\n{\"frame\":1,\"keys\":[\"3\"]}", "line 2: '3' is not a key")]
    [InlineData("HEADER\n{\"frame\":1,\"touches\":[{\"id\":0,\"phase\":\"Flying\"}]}", "line 2: 'Flying' is not a touch phase")]
    [InlineData("HEADER\n{\"frame\":1,\"touches\":[{\"phase\":\"Began\"}]}", "line 2:")]
    [InlineData("HEADER\n{\"frame\":1,\"dt\":-1}", "line 2: frame time")]
    [InlineData("HEADER\n{\"frame\":1,\"held\":\"yes\"}", "line 2:")]
    [InlineData("HEADER\n{\"frame\":1,", "line 2:")]
    [InlineData("HEADER\n[1,2]", "line 2: a frame must be an object")]
    [InlineData("HEADER\n{\"frame\":1,\"pad\":{\"buttons\":[\"Turbo\"]}}", "line 2: 'Turbo' is not a gamepad button")]
    [InlineData("HEADER\n{\"frame\":1,\"pad\":{\"x\":1,\"y\":1}}", "line 2: stick (1, 1) is outside its travel")]
    [InlineData("HEADER\n{\"frame\":1,\"pad\":true}", "line 2: \"pad\" must be an object")]
    public void ADamagedFile_IsRefused_NamingTheLine(string text, string expected)
    {
        text = text.Replace("HEADER", InputRecording.Header(0), StringComparison.Ordinal);

        // Assert.Throws wants exactly FormatException, so a JSON parser's own exception escaping
        // from Read would fail the test.
        var e = Assert.Throws<FormatException>(() => InputRecording.Read(new StringReader(text)));

        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }
}
