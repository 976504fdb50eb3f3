namespace RicochetRun.Game.Menus;

/// <summary>
/// Pauses a level on Esc, on P and when the window loses the focus, with a panel of RESUME, RESTART, SETTINGS and
/// QUIT. Esc closes whatever menu is on top (on the pause panel, that resumes the game); P opens and closes the
/// pause panel itself.
/// </summary>
/// <remarks>
/// RESTART presses the HUD's own restart button, so that whatever else listens to a restart hears this one too.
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
    public Transform? _title;

    public PauseMenu() => RunsWhilePaused = true;

    public bool IsOpen => _menus.Contains(_panel);

    protected override void Update()
    {
        if (SceneSystem.instance is not { sceneType: SceneTypes.Game }) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            if (_menus.Count > 0) _menus.CloseTop();
            else Open();
        }
        else if (input.GetKeyDown(Key.P))
        {
            if (_menus.Top == _panel) Resume();
            else if (_menus.Count == 0) Open();
        }
        else if (input.Current.FocusLost && !IsOpen)
        {
            Open();
        }
        if (_title != null && _panel.IsShown)
        {
            float s = 1f + TitlePulse * MathF.Sin(World.Time.UnscaledTime * TitlePulseSpeed);
            _title.LocalScale = new Vec3(s, s, 1f);
        }
    }

    public void Open() => _menus.Open(_panel);

    public void Resume() => _menus.Close(_panel);

    public void OpenSettings() => _menus.Open(_settings);

    public void Restart()
    {
        _menus.CloseAll();
        if (UIManager.instance != null) UIManager.instance.restartButton.OnClick.Invoke();
    }

    public void Quit() => World.RequestQuit();
}
