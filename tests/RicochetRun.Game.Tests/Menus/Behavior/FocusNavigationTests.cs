using RicochetRun.Game.Menus;

namespace RicochetRun.Game.Tests.Menus.Behavior;

/// <summary>The game played to the win panel and on to the next level through the mapper, with no pointer at all.</summary>
public class FocusNavigationTests
{
    /// <summary>Steers as the bot would, with the arrow keys or the stick.</summary>
    private static void Steer(ScriptedPlayer p, AutoplayBot bot, Engine engine, bool gamepad)
    {
        var runner = PlayerMovementHoldExample.Instance;
        if (runner == null || !runner._isMoving) return;
        float gap = bot.WantedX(engine, runner) - runner.Transform.Position.X;
        if (gamepad)
        {
            p.Stick = new Vec2(Math.Clamp(gap * 3f, -1f, 1f), 0f);
            return;
        }
        p.KeyUp(Key.Left);
        p.KeyUp(Key.Right);
        if (gap > 0.1f) p.KeyDown(Key.Right);
        else if (gap < -0.1f) p.KeyDown(Key.Left);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWinPanelsNextLevel_IsReachedAndPressed_WithTheKeyboardAlone_OrTheGamepadAlone(bool gamepad)
    {
        var w = new GameWorld(GameBuild.CreateBuildList()).Started();
        var p = new ScriptedPlayer { PadConnected = gamepad };
        while (w.Engine.ActiveScene.BuildIndex < 2) p.Frame(w.Engine);
        p.Frame(w.Engine);
        var ui = UIManager.instance!;
        var navigator = w.Engine.FindObjectOfType<FocusNavigator>()!;
        Assert.Null(navigator.Focused);

        if (gamepad) p.Tap(w.Engine, GamepadButton.A);
        else p.Tap(w.Engine, Key.Enter);
        Assert.True(PlayerMovementHoldExample.Instance!._isMoving);
        // Enter started the run and pressed nothing: no panel was up, so there was nothing to focus.
        Assert.False(ui.storeParent.ActiveSelf);

        var bot = new AutoplayBot();
        for (int i = 0; i < 4000 && !ui.winGameParent.ActiveInHierarchy; i++)
        {
            Steer(p, bot, w.Engine, gamepad);
            p.Frame(w.Engine);
        }
        Assert.True(ui.winGameParent.ActiveInHierarchy, "the level was won");
        p.Stick = Vec2.Zero;
        p.KeyUp(Key.Left);
        p.KeyUp(Key.Right);
        for (int i = 0; i < 150; i++) p.Frame(w.Engine);

        Assert.Same(ui.nexLevelButton, navigator.Focused);
        Assert.True(navigator._ring.SceneObject.ActiveInHierarchy);
        Assert.True(navigator._ring.ScreenRect.Contains(ui.nexLevelButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center));
        // A step that finds no button that way leaves the ring where it is.
        if (gamepad) p.Tap(w.Engine, GamepadButton.DPadUp);
        else p.Tap(w.Engine, Key.Up);
        Assert.Same(ui.nexLevelButton, navigator.Focused);

        if (gamepad) p.Tap(w.Engine, GamepadButton.A);
        else p.Tap(w.Engine, Key.Enter);
        p.Frame(w.Engine);
        Assert.Equal(3, w.Engine.ActiveScene.BuildIndex);
        Assert.Equal(2, PreferenceManager.instance!.CurrentLevel());
        Assert.Empty(w.Errors);
    }
}

/// <summary>Moving the ring over a small panel: a grid of buttons like the settings' rows of minus and plus.</summary>
public class FocusRingTests
{
    private sealed record Panel(GameWorld World, FocusGroup Group, FocusNavigator Navigator, Button[,] Grid, ScriptedPlayer Player)
    {
        public Button? Focused => Navigator.Focused;

        public string Where()
        {
            for (int r = 0; r < Grid.GetLength(0); r++)
                for (int c = 0; c < Grid.GetLength(1); c++)
                    if (Grid[r, c] == Focused) return $"{r},{c}";
            return "none";
        }
    }

    /// <summary>Rows top to bottom, columns left to right, 100 px apart; the button at row 1, column 1 (if any) is disabled.</summary>
    private static Panel Build(int rows = 3, int columns = 3)
    {
        FocusGroup group = null!;
        FocusNavigator navigator = null!;
        var grid = new Button[rows, columns];
        var w = GameWorld.Of(_ =>
        {
            navigator = FocusNavigator.Create();
            var canvas = UiKit.Canvas("Canvas");
            var panel = UiKit.Element("Panel", canvas);
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    var b = UiKit.Button(panel, $"B{r}{c}", $"{r}{c}", GameUi.SideBlue, 20f);
                    b.SceneObject.Rect().Place(Vec2.Zero, new Vec2(60 + c * 100, 800 - r * 100), new Vec2(80, 60), Vec2.Zero);
                    grid[r, c] = b;
                }
            if (rows > 1 && columns > 1) grid[1, 1].Interactable = false;
            group = panel.AddComponent<FocusGroup>();
            foreach (var b in grid) group.Buttons.Add(b);
        }).Started();
        var p = new ScriptedPlayer();
        p.Frame(w.Engine);
        return new Panel(w, group, navigator, grid, p);
    }

    [Theory]
    [InlineData("Right Right", "0,2")]
    [InlineData("Right Right Right", "0,2")] // nothing further right: the ring stays
    [InlineData("Down", "1,0")]
    [InlineData("Right Down", "2,1")] // the disabled button is passed over
    [InlineData("Down Right", "1,2")]
    [InlineData("Down Down Up Up Up", "0,0")]
    [InlineData("Tab Tab Tab", "1,0")]
    [InlineData("Tab Tab Tab Tab", "1,2")] // Tab skips the disabled one too
    [InlineData("ShiftTab", "2,2")] // back past the first goes round to the last
    [InlineData("D D", "0,2")] // the steering keys move it sideways too
    public void KeysMoveTheRing_ToTheNearestButtonThatWay(string keys, string expected)
    {
        var s = Build();
        Assert.Equal("0,0", s.Where());
        foreach (var k in keys.Split(' '))
        {
            if (k == "ShiftTab") s.Player.KeyDown(Key.LeftShift);
            s.Player.Tap(s.World.Engine, k == "ShiftTab" ? Key.Tab : Enum.Parse<Key>(k));
            s.Player.KeyUp(Key.LeftShift);
        }
        s.Player.Frame(s.World.Engine);
        Assert.Equal(expected, s.Where());
    }

    [Fact]
    public void AStickHeldOver_StepsOnce_ThenRepeats_AndTheDPadStepsPerPress()
    {
        var s = Build(rows: 1, columns: 10);
        var p = s.Player;
        p.PadConnected = true;
        p.Stick = new Vec2(0.9f, 0.1f);
        // Held for 1.07 s: a step at once, then at 0.4 s and every 0.15 s after it (0.55, 0.7, 0.85, 1.0).
        for (int i = 0; i < 65; i++) p.Frame(s.World.Engine);
        Assert.Equal("0,6", s.Where());
        p.Stick = Vec2.Zero;
        p.Frame(s.World.Engine);
        p.Tap(s.World.Engine, GamepadButton.DPadLeft);
        p.Frame(s.World.Engine); // a pad is read once a frame: a button pressed twice is up in between
        p.Tap(s.World.Engine, GamepadButton.DPadLeft);
        Assert.Equal("0,4", s.Where());
    }

    [Fact]
    public void EnterAndA_PressTheFocusedButton_AndTheMouseMovesTheRingAsItPasses()
    {
        var s = Build();
        var pressed = new List<string>();
        foreach (var b in s.Grid) b.OnClick.AddListener(() => pressed.Add(b.SceneObject.Name));
        s.Player.Tap(s.World.Engine, Key.Right);
        s.Player.Tap(s.World.Engine, Key.Enter);
        s.Player.Tap(s.World.Engine, Key.KeypadEnter);
        s.Player.Tap(s.World.Engine, GamepadButton.A);
        Assert.Equal(["B01", "B01", "B01"], pressed);

        // The mouse over another button takes the ring there; a click on it still works as a click.
        var target = s.Grid[2, 2].SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        s.Player.Mouse = new Vec2(target.X, 960 - target.Y);
        s.Player.Frame(s.World.Engine);
        Assert.Equal("2,2", s.Where());
        s.Player.MousePress();
        s.Player.Frame(s.World.Engine);
        s.Player.MouseRelease();
        s.Player.Frame(s.World.Engine);
        Assert.Equal(["B01", "B01", "B01", "B22"], pressed);

        // Hidden, the panel lets go of the ring.
        s.Group.SceneObject.SetActive(false);
        s.Player.Frame(s.World.Engine);
        Assert.Null(s.Focused);
        Assert.False(s.Navigator._ring.SceneObject.ActiveSelf);
    }
}
