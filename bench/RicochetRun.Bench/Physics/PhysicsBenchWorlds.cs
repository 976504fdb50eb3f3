/*
 * Builds populated engine worlds for the ray cast and physics step benchmarks. Both worlds start
 * from NewEngine, which gives a started engine with an empty scene; they then add their objects
 * and run some frames before handing back the engine with the bodies the benchmark reads or
 * drives. Fixed default seeds lay out the same world on each run, as long as the order of the
 * random draws stays as it is. Busy's bullets need RecycleBullets between steps, or they fly out
 * of the field along z.
 */
using System.Numerics;
using RicochetRun.Platform;
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Bench.Physics;

/// <summary>The worlds the physics benchmarks run in, built with the engine's own components.</summary>
public static class PhysicsBenchWorlds
{
    public static Engine NewEngine()
    {
        var engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("bench", _ => { })]) });
        engine.Start();
        engine.RunFrame(0.02f);
        return engine;
    }

    /// <summary>2,000 static boxes scattered over a field and 1,000 small kinematic spheres flying over it.</summary>
    public static (Engine Engine, List<Rigidbody> Movers) RayField(int seed = 1)
    {
        var engine = NewEngine();
        var random = new Random(seed);
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("Static");
            // One generator feeds places, sizes and velocities, so an added or removed draw shifts
            // all that follow, the movers included.
            o.Transform.Position = new Vector3(Next(random, -50, 50), Next(random, 0, 4), Next(random, -50, 50));
            o.AddComponent<BoxCollider>().Size = new Vector3(Next(random, 0.5f, 2f), Next(random, 0.5f, 2f), Next(random, 0.5f, 2f));
        }
        var movers = new List<Rigidbody>();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("Mover");
            o.Transform.Position = new Vector3(Next(random, -50, 50), Next(random, 0, 4), Next(random, -50, 50));
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            // No vertical speed, so the spheres fly level. RayCastBench turns this velocity into
            // the heading of its rays.
            rb.Velocity = new Vector3(Next(random, -5, 5), 0, Next(random, -5, 5));
            movers.Add(rb);
        }
        engine.RunFrames(5, 0.02f);
        return (engine, movers);
    }

    /// <summary>
    /// 200 static pieces (ground tiles and walls), 500 kinematic bullets flying by velocity, and 50 characters:
    /// 25 running in place with their limbs following the animation, 25 killed into ragdolls.
    /// </summary>
    public static (Engine Engine, List<Rigidbody> Bullets, List<Animator> Runners) Busy(int seed = 2)
    {
        var engine = NewEngine();
        var random = new Random(seed);
        int dead = Layers.NameToLayer("Dead");
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Piece");
            if (i < 100)
            {
                // Ten by ten tiles, 6 wide, centred from -27 to 27, so they meet edge to edge and
                // cover -30 to 30 with their tops at y 0; i = 23 lands at x -9, z -15.
                o.Transform.Position = new Vector3((i % 10) * 6 - 27, -0.5f, (i / 10) * 6 - 27);
                o.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 6);
            }
            else
            {
                o.Transform.Position = new Vector3(Next(random, -28, 28), 1, Next(random, -28, 28));
                o.AddComponent<BoxCollider>().Size = new Vector3(Next(random, 0.5f, 3f), 2, Next(random, 0.5f, 3f));
            }
        }
        var bullets = new List<Rigidbody>();
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("Bullet");
            o.Transform.Position = new Vector3(Next(random, -28, 28), Next(random, 0.5f, 2f), Next(random, -28, 28));
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 0.15f;
            c.IsTrigger = true;
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            // Flight is along z only, which is why RecycleBullets checks no other axis.
            rb.Velocity = new Vector3(0, 0, random.Next(2) == 0 ? -12f : 12f);
            bullets.Add(rb);
        }
        var runners = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            var c = HumanoidBuilder.Create("Character", new Vector3((i % 10) * 5 - 22, 0, (i / 10) * 10 - 20), new HumanoidStyle { Layer = i < 25 ? 0 : dead, Clips = CharacterClips.All });
            var animator = c.GetComponent<Animator>()!;
            if (i < 25)
            {
                animator.Play(CharacterClips.Run);
                runners.Add(animator);
            }
            else
            {
                var ragdoll = c.GetComponent<RagdollController>()!;
                // One frame runs for each of the 25 dead characters before its ragdoll is switched
                // on. With the 30 frames at the end, bullets fly for 55 frames (1.1 s, about 13
                // units) before a caller first recycles them, so some can start outside the field.
                engine.RunFrame(0.02f);
                ragdoll.Mode = RagdollMode.Active;
                ragdoll.State = RagdollState.Dead;
            }
        }
        engine.RunFrames(30, 0.02f);
        return (engine, bullets, runners);
    }

    /// <summary>Sends bullets that left the field back in, as a pool would.</summary>
    public static void RecycleBullets(List<Rigidbody> bullets)
    {
        foreach (var b in bullets)
        {
            var p = b.Position;
            // The sign comes from the position, not the old velocity, so a bullet still outside at
            // the next call keeps heading in instead of flipping back: at z 29.5 it gets -12 each
            // time.
            if (MathF.Abs(p.Z) > 29f) b.Velocity = new Vector3(0, 0, -MathF.Sign(p.Z) * 12f);
        }
    }

    private static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);
}
