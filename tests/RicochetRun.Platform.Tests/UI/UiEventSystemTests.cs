/*
 * Drives buttons, pointer handlers and an input field through whole engine frames and checks which
 * element receives each press, drag, release and keystroke. Each test builds its elements in the
 * UiFixture callback, attaches listeners afterwards, and then sends input with Frame or Click.
 * Pointer state carries over between frames, so the order of the calls is part of each scenario: a
 * click needs a press and then a release, and a drag belongs to the element that was pressed.
 */
using System.Numerics;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tests.UI;

public class UiEventSystemTests
{
    /// <summary>
    /// The tests' usual button covers 100 to 300 across and 100 to 200 up, so this point is inside
    /// it. OffButton is outside that button and also outside the 300×300 pad used further down.
    /// </summary>
    private static readonly Vector2 OnButton = new(150, 150);
    private static readonly Vector2 OffButton = new(400, 700);

    /// <summary>
    /// Records the calls it gets as text, in order, so one list comparison checks the kind, number,
    /// order and coordinates of the events together.
    /// </summary>
    private sealed class PointerProbe : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData data) => Events.Add($"down {data.Position}");

        public void OnDrag(PointerEventData data) => Events.Add($"drag {data.Delta}");

        public void OnPointerUp(PointerEventData data) => Events.Add($"up {data.Position}");
    }

    [Fact]
    public void Click_OnButton_RunsAuthoredThenRuntimeHandlers_AndShowsPressedWhileHeld()
    {
        Button button = null!;
        var calls = new List<string>();
        var f = new UiFixture(f =>
        {
            button = UiFixture.AddButton(UiFixture.Element("button", f.MakeCanvas(), 100, 100, 200, 100));
            button.OnClick.AddPersistentListener(() => calls.Add("authored"));
        });
        button.OnClick.AddListener(() => calls.Add("runtime"));

        // The press alone changes the button's state and tint but must run no handler; both
        // handlers wait for the release two frames later.
        f.Frame(OnButton, pressed: true);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.CurrentTint);
        Assert.Empty(calls);

        f.Frame(OnButton, held: true);
        f.Frame(OnButton, released: true);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, button.CurrentTint);
        Assert.Equal(["authored", "runtime"], calls);
    }

    [Theory]
    [InlineData(false, true, 0)] // pressed on the button, released elsewhere
    [InlineData(true, false, 0)] // pressed elsewhere, released on the button
    [InlineData(false, false, 1)] // pressed and released on it within one frame
    public void Click_NeedsPressAndReleaseOnTheSameButton(bool pressOff, bool releaseOff, int expectedClicks)
    {
        Button button = null!;
        int clicks = 0;
        var f = new UiFixture(f => button = UiFixture.AddButton(UiFixture.Element("button", f.MakeCanvas(), 100, 100, 200, 100)));
        button.OnClick.AddListener(() => clicks++);

        // Only the last case takes this branch: both flags arrive in a single snapshot, and the
        // event system must still count one click and leave the button unpressed.
        if (!pressOff && !releaseOff)
        {
            f.Frame(OnButton, pressed: true, released: true);
        }
        else
        {
            f.Frame(pressOff ? OffButton : OnButton, pressed: true);
            f.Frame(releaseOff ? OffButton : OnButton, released: true);
        }

        Assert.Equal(expectedClicks, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void TopmostElement_TakesThePress_AndALabelDoesNotBlockItsButton()
    {
        Button under = null!, over = null!;
        int underClicks = 0, overClicks = 0;
        var f = new UiFixture(f =>
        {
            var canvas = f.MakeCanvas();
            under = UiFixture.AddButton(UiFixture.Element("under", canvas, 100, 100, 200, 100));
            over = UiFixture.AddButton(UiFixture.Element("over", canvas, 150, 100, 200, 100));
            // The label is a child of the upper button and covers its full 200×100 area, so clicks
            // on that button land on the label too and must still reach the button.
            UiFixture.Element("label", over.SceneObject, 0, 0, 200, 100).AddComponent<TextLabel>().Text = "GO";
        });
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);

        // The first button spans x 100 to 300 and the second 150 to 350, so x = 200 lies in both
        // and x = 120 only in the first.
        f.Click(new Vector2(200, 150)); // both rectangles: the later sibling is on top
        f.Click(new Vector2(120, 150)); // only the first

        Assert.Equal((1, 1), (underClicks, overClicks));

        // With the upper button inactive, the same point falls through to the lower one, taking
        // its count from 1 to 2.
        over.SceneObject.SetActive(false);
        f.Click(new Vector2(200, 150));
        Assert.Equal((2, 1), (underClicks, overClicks));
    }

    [Fact]
    public void HigherSortOrderCanvas_IsOnTop_EvenWhenMadeFirst()
    {
        Button front = null!, back = null!;
        int frontClicks = 0, backClicks = 0;
        var f = new UiFixture(f =>
        {
            // The canvases hold buttons with identical rectangles. The one with sort order 5 is
            // made first, so creation order alone would favour the other, and only the sort order
            // can explain the result.
            front = UiFixture.AddButton(UiFixture.Element("front", f.MakeCanvas(sortOrder: 5), 100, 100, 200, 100));
            back = UiFixture.AddButton(UiFixture.Element("back", f.MakeCanvas(sortOrder: 0), 100, 100, 200, 100));
        });
        front.OnClick.AddListener(() => frontClicks++);
        back.OnClick.AddListener(() => backClicks++);

        f.Click(OnButton);

        Assert.Equal((1, 0), (frontClicks, backClicks));
    }

    [Fact]
    public void PointerDownDragUp_GoToTheElementPressed_DragsOnlyWhileMoving()
    {
        PointerProbe probe = null!;
        var f = new UiFixture(f =>
        {
            var pad = UiFixture.Element("pad", f.MakeCanvas(), 0, 0, 300, 300);
            pad.AddComponent<Image>();
            probe = pad.AddComponent<PointerProbe>();
        });

        // Deltas are measured from the previous frame: 110 - 100 gives the drag of 10, the
        // repeated position gives no event, and 500 - 110 gives 390. The release goes to the pad
        // although the pointer is 200 pixels past its right edge.
        f.Frame(new Vector2(100, 100), pressed: true);
        f.Frame(new Vector2(110, 100), held: true);
        f.Frame(new Vector2(110, 100), held: true);
        f.Frame(new Vector2(500, 100), held: true); // dragged off the pad: still its drag
        f.Frame(new Vector2(500, 100), released: true);
        f.Frame(new Vector2(520, 100)); // moving with nothing held sends nothing

        Assert.Equal(["down <100, 100>", "drag <10, 0>", "drag <390, 0>", "up <500, 100>"], probe.Events);
    }

    [Fact]
    public void PressOnEmptyScreen_ReachesNoElement_AndIsNotOverUi()
    {
        PointerProbe probe = null!;
        var f = new UiFixture(f =>
        {
            var pad = UiFixture.Element("pad", f.MakeCanvas(), 0, 0, 300, 300);
            // The pad has no Image, yet hovering over it at (10, 10) below counts as being over
            // the UI.
            probe = pad.AddComponent<PointerProbe>();
        });
        var ui = f.Engine.GetModule<UiEventSystem>()!;

        f.Frame(OffButton, pressed: true);
        Assert.False(ui.IsPointerOverUi);
        Assert.Null(ui.PressTarget);
        f.Frame(OffButton, released: true);
        // No button is held here, so entering the pad changes the hover state but sends the probe
        // nothing.
        f.Frame(new Vector2(10, 10));
        Assert.True(ui.IsPointerOverUi);

        Assert.Empty(probe.Events);
    }

    [Fact]
    public void InputField_ClickFocuses_TypingEdits_EnterEnds_PressElsewhereUnfocuses()
    {
        InputField field = null!;
        var ended = new List<string>();
        var f = new UiFixture(f =>
        {
            var o = UiFixture.Element("field", f.MakeCanvas(), 0, 0, 300, 60);
            o.AddComponent<Image>();
            field = o.AddComponent<InputField>();
            field.CharacterLimit = 5;
        });
        field.EndEdit += ended.Add;

        f.Frame(new Vector2(400, 400), typed: "x"); // not focused: typing goes nowhere
        Assert.Equal("", field.Text);

        f.Click(new Vector2(50, 30));
        Assert.True(field.IsFocused);
        // The text goes from "abc" to "ab" after Backspace; of "defgh" only the three characters
        // that fit the limit are then added, giving "abdef".
        f.Frame(new Vector2(50, 30), typed: "abc");
        f.Frame(new Vector2(50, 30), keys: Key.Backspace);
        f.Frame(new Vector2(50, 30), typed: "defgh"); // over the limit of 5
        Assert.Equal("abdef", field.Text);

        f.Frame(new Vector2(50, 30), keys: Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["abdef"], ended);

        f.Click(new Vector2(50, 30));
        // A press alone takes the focus away, with no release needed. The text was kept when the
        // field was focused again, so EndEdit reports the same "abdef" a second time.
        f.Frame(new Vector2(400, 400), pressed: true);
        Assert.False(field.IsFocused);
        Assert.Equal(["abdef", "abdef"], ended);
    }

    [Fact]
    public void HandlerThatThrows_IsLogged_AndTheButtonStillWorksNextTime()
    {
        Button button = null!;
        var log = new Platform.Logging.MemoryLogSink();
        var f = new UiFixture(f => button = UiFixture.AddButton(UiFixture.Element("button", f.MakeCanvas(), 100, 100, 200, 100)));
        f.Engine.Log.AddSink(log);
        int clicks = 0;
        // Kept in a variable so that RemoveListener below is given the same delegate that was
        // added.
        Action boom = () => throw new InvalidOperationException("boom");
        button.OnClick.AddListener(boom);

        f.Click(OnButton);
        Assert.Contains(log.Messages(Platform.Logging.LogLevel.Error), m => m.Contains("boom"));
        // The pressed state must be cleared even though the handler threw, or the next click would
        // start from a button still held down.
        Assert.False(button.IsPressed);

        button.OnClick.RemoveListener(boom);
        button.OnClick.AddListener(() => clicks++);
        f.Click(OnButton);
        Assert.Equal(1, clicks);
    }
}
