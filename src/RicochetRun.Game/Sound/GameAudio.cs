using RicochetRun.Platform.Audio;

/// <summary>
/// How the game reaches its sound: the engine gets an <see cref="AudioModule"/> with the game's bank and M as
/// the mute key, and components play by name with one line.
/// </summary>
public static class GameAudio
{
    public const Key MuteKey = Key.M;

    /// <summary>Gives <paramref name="engine"/> the game's sound (once; a second call changes nothing).</summary>
    public static AudioModule Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (AudioModule.Of(engine) is { } existing) return existing;
        // The bank is made when first needed; a host that does not wait for it starts it with GameSounds.Warm.
        var module = new AudioModule(GameSounds.SampleRate, () => GameSounds.Bank, () => GameSounds.IsBankReady) { MuteKey = MuteKey };
        engine.AddModule(module);
        return module;
    }

    /// <summary>The player's sound settings, for a settings panel; null in an engine without sound.</summary>
    public static AudioSettings? Settings(Engine? engine) => AudioModule.Of(engine)?.Settings;

    /// <summary>
    /// Plays <paramref name="name"/> for <paramref name="source"/>: the sound ends if the source's object is
    /// destroyed, unless <paramref name="outlive"/> (a sound of the object's own end: a wall blown apart).
    /// </summary>
    public static void PlaySound(this Behaviour source, string name, bool outlive = false, float volume = 1f, float pitch = 1f) =>
        AudioModule.Of(source.Engine)?.Play(name, outlive ? null : source.SceneObject, volume, pitch);

    /// <summary>Plays <paramref name="name"/> in the engine of this thread, tied to nothing (UI clicks).</summary>
    public static void PlaySound(string name) => AudioModule.Of(Engine.Current)?.Play(name);
}
