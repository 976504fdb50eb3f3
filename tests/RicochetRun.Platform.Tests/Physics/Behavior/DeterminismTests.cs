/*
 * Checks that the physics simulation repeats itself exactly: the same scene is built and run twice
 * from scratch in one process, and the final positions of all the bodies must match with no
 * tolerance.
 */
using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using static RicochetRun.Platform.Tests.Physics.PhysicsFixtures;

namespace RicochetRun.Platform.Tests.Physics.Behavior;

public class DeterminismTests
{
    /// <summary>A pile of crates and balls dropped on the ground, swept by a kinematic paddle, with a seeded scatter.</summary>
    private static List<Vector3> RunScriptedScene()
    {
        var engine = TestWorld.Create(seed: 7);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bodies = new List<SceneObject>();
        // Seeded afresh on each call, so both runs draw the same scatter; one generator shared by
        // the two runs would give the second a different scene.
        var random = new Random(42);
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector3((float)random.NextDouble() * 4 - 2, 1 + i * 0.6f, (float)random.NextDouble() * 4 - 2);
            var o = i % 2 == 0 ? Box("Crate" + i, p, new Vector3(0.6f, 0.6f, 0.6f)) : Sphere("Ball" + i, p, 0.3f);
            o.AddComponent<Rigidbody>().Mass = 1f + i % 3;
            bodies.Add(o);
        }
        var paddle = Box("Paddle", new Vector3(-6, 0.5f, 0), new Vector3(0.5f, 1, 6)).WithBody(BodyKind.Kinematic, new Vector3(1.5f, 0, 0));
        bodies.Add(paddle);

        engine.Steps(600);
        return bodies.Select(b => b.Transform.Position).ToList();
    }

    [Fact]
    public void SameScene_RunTwice_GivesIdenticalPositionsAfter600Steps()
    {
        var first = RunScriptedScene();
        var second = RunScriptedScene();

        Assert.Contains(first, p => p.Y < 1f); // the pile did fall
        // Two runs that both blew up to infinity could still compare equal below, so the positions
        // must be finite first.
        Assert.All(first, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.Equal(first, second);
    }
}
