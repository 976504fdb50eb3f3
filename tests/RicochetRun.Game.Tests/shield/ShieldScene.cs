using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Shield;

/// <summary>
/// The runner with its shield, crowd and the singletons the shield reads, built with the game's own templates; a
/// test adds its own objects through the build callback or after the start.
/// </summary>
public sealed class ShieldScene
{
    public GameWorld W { get; private set; } = null!;
    public Engine Engine { get; private set; } = null!;
    public ShieldTemplates.ShieldRunner Runner { get; private set; } = null!;
    public Player Player => Runner.Player;

    public static ShieldScene Build(ShieldTemplates.RunnerValues? values = null, Action<Engine, ShieldScene>? extra = null)
    {
        var s = new ShieldScene();
        s.W = GameWorld.Of(e =>
        {
            s.Engine = e;
            s.Runner = ShieldTemplates.BuildRunner((values ?? new ShieldTemplates.RunnerValues()) with { WithCamera = false });
            ShieldDemo.BuildManagers(s.Runner, CombatTemplates.CreateBullet());
            extra?.Invoke(e, s);
        }).Started();
        Assert.Empty(s.W.Errors); // a scene that failed to build would make every later check meaningless
        return s;
    }

    /// <summary>The centre of the shield's trigger volume, where things it runs into are placed.</summary>
    public Vec3 Front => Runner.Trigger.Transform.Position with { Y = 0f };

    /// <summary>The shield's trigger registers <paramref name="o"/>, as the physics step reports a new contact.</summary>
    public void Touch(SceneObject o) => Engine.SendTriggerEnter(Runner.Trigger.SceneObject, o.GetComponent<Collider>()!);

    /// <summary>A follower's body enters the civilian's trigger.</summary>
    public void Bump(NeutralCivil civilian, Civil follower) => Engine.SendTriggerEnter(civilian.SceneObject, follower.GetComponent<Collider>()!);

    public SceneObject Place(SceneObject template, Vec3 at) => Engine.Instantiate(template, at, template.Transform.Rotation);

    public NeutralCivil Civilian(Vec3 at) => Place(ShieldTemplates.CreateNeutralCivil(Runner.Crowd), at).GetComponent<NeutralCivil>()!;

    public Civil Follower(Vec3 at) => Place(ShieldTemplates.CreateFollower(), at).GetComponent<Civil>()!;

    public void Frames(int n) => W.Frames(n);

    /// <summary>Seconds of frames, rounded up.</summary>
    public void Seconds(float s) => W.Frames((int)MathF.Ceiling(s / GameWorld.Frame));

    public void PressKey(Key key)
    {
        var input = new InputSnapshot();
        input.PressKey(key);
        Engine.RunFrame(GameWorld.Frame, input);
    }
}
