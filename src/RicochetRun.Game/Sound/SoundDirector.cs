using RicochetRun.Platform.Audio;

/// <summary>
/// The music of a scene and the sound of its ending: the calm loop on the title and loading screens, the
/// light loop in a level, and on a win or a loss its phrase over the music (which ducks), then the calm loop
/// under the end panel. Carried by every scene; a loop that is already playing goes on across the load.
/// </summary>
public class SoundDirector : Behaviour
{
    public SceneTypes sceneType;

    protected override void OnEnable()
    {
        EventManager.OnWin += OnWin;
        EventManager.OnLose += OnLose;
    }

    protected override void OnDisable()
    {
        EventManager.OnWin -= OnWin;
        EventManager.OnLose -= OnLose;
    }

    protected override void Start() =>
        AudioModule.Of(World)?.PlayMusic(sceneType == SceneTypes.Game ? GameSounds.LevelMusic : GameSounds.MenuMusic);

    private void OnWin() => End(GameSounds.Win);

    private void OnLose() => End(GameSounds.Lose);

    private void End(string phrase)
    {
        // The hub is shared by every engine of the process; only this scene's own ending is its business.
        if (Engine.Current != Engine) return;
        var audio = AudioModule.Of(World);
        if (audio is null) return;
        audio.Play(phrase);
        audio.PlayMusic(GameSounds.MenuMusic);
    }
}
