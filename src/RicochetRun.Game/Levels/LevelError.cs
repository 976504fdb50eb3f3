namespace RicochetRun.Game.Levels;

/// <summary>One thing wrong with a level file: where it is, which field, and what was expected there.</summary>
public sealed record LevelError(string File, int Line, string Field, string Message)
{
    /// <summary>The one-line form the checker prints and the game shows: <c>level03.json:14: objects[2]._fireRate: …</c>.</summary>
    public override string ToString() => Field.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {Field}: {Message}";
}
