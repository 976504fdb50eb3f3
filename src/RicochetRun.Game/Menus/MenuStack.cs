using RicochetRun.Platform.Audio;

namespace RicochetRun.Game.Menus;

/// <summary>
/// The menus open over the game, newest on top: only the top one shows, and game time is paused while any is
/// open. Closing the top one shows the one under it, so SETTINGS opened from the pause panel goes back there.
/// </summary>
/// <remarks>
/// The pause is held by this stack and let go when the last menu closes or the scene goes, so a level left from
/// a menu (RESTART) never starts the next one paused. The music drops while the stack holds the pause.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "It is the stack of open menus, and is used as one.")]
public class MenuStack : Behaviour
{
    private readonly List<MenuPanel> _open = [];

    public MenuStack() => RunsWhilePaused = true;

    public int Count => _open.Count;

    public MenuPanel? Top => _open.Count > 0 ? _open[^1] : null;

    public bool Contains(MenuPanel panel) => _open.Contains(panel);

    /// <summary>Raised after a menu opens or closes.</summary>
    public event Action? Changed;

    /// <summary>Opens <paramref name="panel"/> on top (or brings it there), pausing the game from the next frame.</summary>
    public void Open(MenuPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (Top == panel) return;
        Top?.Hide();
        _open.Remove(panel);
        _open.Add(panel);
        panel.Show();
        Hold(true);
        Changed?.Invoke();
    }

    /// <summary>Closes <paramref name="panel"/> and every menu opened over it; the game resumes when none is left.</summary>
    public void Close(MenuPanel panel)
    {
        int at = _open.IndexOf(panel);
        if (at < 0) return;
        for (int i = _open.Count - 1; i >= at; i--)
        {
            _open[i].Hide();
            _open.RemoveAt(i);
        }
        Top?.Show();
        if (_open.Count == 0) Hold(false);
        Changed?.Invoke();
    }

    /// <summary>Closes the top menu, as the back key does.</summary>
    public void CloseTop()
    {
        if (Top is { } top) Close(top);
    }

    public void CloseAll()
    {
        if (_open.Count > 0) Close(_open[0]);
    }

    protected override void OnDisable()
    {
        _open.Clear();
        Hold(false);
    }

    private void Hold(bool hold)
    {
        var pause = World.Time.Pause;
        if (hold == pause.IsHeldBy(this)) return;
        if (hold) pause.Hold(this);
        else pause.Release(this);
        if (AudioModule.Of(World) is { } audio) audio.MusicHeldDown = hold;
        World.Log.Info(hold ? "Game paused" : "Game resumed");
    }
}
