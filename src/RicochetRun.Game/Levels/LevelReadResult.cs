namespace RicochetRun.Game.Levels;

/// <summary>A level that read cleanly, or the errors that kept it from reading; never both.</summary>
public sealed record LevelReadResult(LevelFile? Level, IReadOnlyList<LevelError> Errors)
{
    public bool IsValid => Level is not null;

    public static LevelReadResult Failed(LevelError error) => new(null, [error]);
}
