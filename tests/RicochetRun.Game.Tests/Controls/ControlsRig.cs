/*
 * Builds a one-scene game in code with just the components steering needs, so control tests run
 * without a real level. Build starts the world and runs one frame before handing it over, and
 * tests then send input through Player and read the result from X.
 */
using RicochetRun.Platform.Animation;
using TolvGames.InputSystem;

namespace RicochetRun.Game.Tests.Controls;

/// <summary>A runner on a wide band with the input manager it steers through, played by a <see cref="ScriptedPlayer"/>.</summary>
internal sealed class ControlsRig
{
    /// <summary>
    /// Shared with the tests, which multiply it into the distances they expect.
    /// </summary>
    public const float Sensitivity = 1.5f;

    private ControlsRig(GameWorld world, PlayerMovementHoldExample runner)
    {
        World = world;
        Runner = runner;
    }

    public GameWorld World { get; }

    public Engine Engine => World.Engine;

    public PlayerMovementHoldExample Runner { get; }

    public ScriptedPlayer Player { get; } = new();

    public float X => Runner.Transform.Position.X;

    /// <summary>
    /// With no directory given, the world creates its own and removes it on disposal; a directory
    /// passed in is left for the caller, which lets two rigs share saved data.
    /// </summary>
    public static ControlsRig Build(DataDirectory? dataDirectory = null)
    {
        // Filled in by the scene builder below, which runs when Started loads the scene, so it is
        // set before the constructor call reads it.
        PlayerMovementHoldExample runner = null!;
        var world = new GameWorld(new SceneBuildList([new SceneDefinition("runner", _ =>
        {
            var managers = new SceneObject("managers");
            managers.AddComponent<InputManager>();
            managers.AddComponent<AnimationController>();
            var o = new SceneObject("runner");
            var anim = o.AddComponent<Animator>();
            var player = o.AddComponent<Player>();
            player._borderClampConstant = 0f;
            runner = o.AddComponent<PlayerMovementHoldExample>();
            runner.verticalSpeed = 6f;
            runner.inputSensivity = Sensitivity;
            runner.mobileSensivity = 1f;
            runner.borderClampValue = 100f;
            runner._anim = anim;
        })]), dataDirectory).Started();
        return new ControlsRig(world, runner);
    }
}
