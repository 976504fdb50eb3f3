/*
 * Runs the physics demo scene without a window and checks its outcome after a few seconds of
 * simulated time. The test looks objects up by name, notes starting positions after one frame,
 * then steps the engine while recording peaks, and finally compares end state, peaks and log.
 */
using RicochetRun.Platform.Animation;

namespace RicochetRun.Game.Tests.Demos;

public class PhysicsDemoSceneTests
{
    [Fact]
    public void DemoScene_RunsHeadless_KillsTheVictim_BurstsParticles_AndGrowsTheShield()
    {
        var log = new MemoryLogSink();
        var engine = new Engine(new EngineOptions { Scenes = PhysicsDemoScene.BuildList(), LogSinks = [log] });
        engine.Start();
        engine.RunFrame(1f / 60f);
        var victim = engine.Find("Victim")!.GetComponent<RagdollController>()!;
        var leader = engine.Find("Leader")!;
        var shield = engine.Find("Shield")!.GetComponent<SkinnedMeshRenderer>()!;
        var burst = engine.Find("Hit Burst")!.GetComponent<ParticleSystem>()!;
        float headStart = victim.GetLimb(Limb.Head)!.Position.Y;
        float leaderStart = leader.Transform.Position.Z;

        // Peaks are tracked frame by frame because particles die and the shield's weight may drop
        // again, so the last frame alone could miss both.
        int peakParticles = 0;
        float peakWeight = 0f;
        // 240 frames of 1/60 second make four seconds, the time in which the kill, the fall and
        // the run must all happen.
        for (int frame = 0; frame < 240; frame++)
        {
            engine.RunFrame(1f / 60f);
            peakParticles = Math.Max(peakParticles, burst.LiveParticleCount);
            peakWeight = Math.Max(peakWeight, shield.GetBlendShapeWeight(0));
        }

        Assert.True(engine.FindObjectOfType<PhysicsDemoDirector>()!.killed);
        Assert.True(victim.IsSimulated);
        Assert.True(victim.GetLimb(Limb.Head)!.Position.Y < headStart - 0.8f, "the victim did not fall");
        // The limbs must still hang together after the fall: the widest gap at a joint stays under
        // 0.06.
        Assert.True(victim.MaxJointGap() < 0.06f);
        Assert.True(peakParticles > 50, $"the hit burst showed {peakParticles} particles at most");
        Assert.True(peakWeight > 99f, $"the shield only reached weight {peakWeight}");
        Assert.True(shield.SharedMesh.Vertices.Length > 0);
        // More than 8 units in four seconds means an average above 2 units per second.
        Assert.True(leader.Transform.Position.Z > leaderStart + 8f, "the leader did not run");
        Assert.Equal(CharacterClips.Run, leader.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(CharacterClips.Fire, engine.Find("Shooter")!.GetComponent<Animator>()!.CurrentState);
        // A warning fails the test as well as an error, so a scene that merely complains is
        // caught.
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }
}
