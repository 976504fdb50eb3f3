/// <summary>Game-wide actions anyone may add to, remove from or raise.</summary>
public static class Actions
{
    private sealed class Slots
    {
        public Action? OnFirstClick;
    }

    /// <summary>Raised at the runner's first press of a level (per thread for a game on an <see cref="IsolatedThread"/>).</summary>
    public static Action? OnFirstClick
    {
        get => ThreadScoped<Slots>.Value.OnFirstClick;
        set => ThreadScoped<Slots>.Value.OnFirstClick = value;
    }
}
