/// <summary>Game-wide actions anyone may add to, remove from or raise.</summary>
public static class Actions
{
    /// <summary>Raised at the runner's first press of a level.</summary>
    public static Action? OnFirstClick;
}
