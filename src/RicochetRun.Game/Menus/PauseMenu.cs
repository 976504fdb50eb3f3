using RicochetRun.Game.Controls;

namespace RicochetRun.Game.Menus;

/// <summary>
/// Pauses a level on Esc, on P (or the keys bound to pause), on the gamepad's Start and when the window loses the
/// focus, with a panel of RESUME, RESTART, SKIP, STORE, SETTINGS and QUIT (the HUD's side buttons among them). Esc closes whatever menu is on top (on the pause panel,
/// that resumes the game), and so does the gamepad's B; P and Start open and close the pause panel itself.
/// </summary>
/// <remarks>
/// RESTART and SKIP press the HUD's own buttons, so that whatever else listens to those hears these too.
/// QUIT ends the game the way closing it does, with the quit hooks, at the end of the frame.
/// </remarks>
public class PauseMenu : Behaviour
{
    /// <summary>How much the title breathes while paused, and how fast: it shows the game is waiting, not stuck.</summary>
    public const float TitlePulse = 0.04f;
    public const float TitlePulseSpeed = 3f;

    public MenuStack _menus = null!;
    public MenuPanel _panel = null!;
    public MenuPanel _settings = null!;
    public MenuPanel _store = null!;
    public Transform? _title;

    public PauseMenu() => RunsWhilePaused = true;

    public bool IsOpen => _menus.Contains(_panel);

    protected override void Update()
    {
        if (SceneSystem.instance is not { sceneType: SceneTypes.Game }) return;
        // A key being bound in the controls panel is that key, not its everyday meaning.
        if (!FocusGroups.Of(World).IsListening) AnswerKeys(World.Input);
        if (_title != null && _panel.IsShown)
        {
            float s = 1f + TitlePulse * MathF.Sin(World.Time.UnscaledTime * TitlePulseSpeed);
            _title.LocalScale = new Vec3(s, s, 1f);
        }
    }

    private void AnswerKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            if (_menus.Count > 0) _menus.CloseTop();
            else Open();
        }
        else if (input.GetButtonDown(GamepadButton.B))
        {
            // B goes back out of a menu; in play it does nothing, as no player expects B to pause.
            _menus.CloseTop();
        }
        else if (PlayerControls.PausePressed(World))
        {
            if (_menus.Top == _panel) Resume();
            else if (_menus.Count == 0) Open();
        }
        else if (input.Current.FocusLost && !IsOpen)
        {
            Open();
        }
    }

    public void Open() => _menus.Open(_panel);

    public void Resume() => _menus.Close(_panel);

    public void OpenSettings() => _menus.Open(_settings);

    public void OpenStore() => _menus.Open(_store);

    public void Skip() => PressHud(ui => ui.skipLevelButton);

    public void Restart() => PressHud(ui => ui.restartButton);

    private void PressHud(Func<UIManager, Button> button)
    {
        _menus.CloseAll();
        if (UIManager.instance != null) button(UIManager.instance).OnClick.Invoke();
    }

    public void Quit() => World.RequestQuit();
}
