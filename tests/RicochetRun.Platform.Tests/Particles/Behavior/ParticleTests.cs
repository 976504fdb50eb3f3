/*
 * Runs particle systems in a test engine and checks their bursts, ageing, child playback, particle
 * cap and looping emission. Effect builds a system without jitter, applies the test's settings and
 * steps once; the test then calls Play and advances time in steps of 0.02 s, so expected counts
 * and values follow from rates and lifetimes.
 */
using RicochetRun.Platform.Particles;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tests.Particles.Behavior;

public class ParticleTests
{
    private static (Engine, ParticleSystem) Effect(Action<ParticleSystem>? setup = null)
    {
        var engine = TestEngines.Create();
        var fx = new SceneObject("Burst").AddComponent<ParticleSystem>();
        // Without jitter each particle shares one speed and lifetime, which makes exact
        // expectations possible. The setup runs afterwards and may override this.
        fx.SpeedJitter = 0f;
        fx.LifetimeJitter = 0f;
        setup?.Invoke(fx);
        engine.Steps(1);
        return (engine, fx);
    }

    [Fact]
    public void Play_BurstsItsParticles_WhichFlyFallFadeAndDieAtTheirLifetime()
    {
        var (engine, fx) = Effect(p =>
        {
            p.Burst = 30;
            p.StartSpeed = 5f;
            p.StartLifetime = 0.5f;
            p.StartColor = Rgba.Red;
            p.StartSize = 0.2f;
            p.EndSizeFactor = 0.5f;
            p.Duration = 0.3f;
        });
        fx.Play();
        Assert.Equal(30, fx.LiveParticleCount);
        Assert.True(fx.IsPlaying);

        engine.Steps(10); // 0.2 s
        float meanY = 0f;
        for (int i = 0; i < fx.LiveParticleCount; i++)
        {
            fx.GetParticle(i, out var p, out float size, out var c);
            // Precision 0 rounds to whole metres, leaving room for the bend gravity gives each
            // path.
            Assert.Equal(5f * 0.2f, p.Length(), 0); // about a metre out, gravity aside
            // At 0.2 s of a 0.5 s life, 0.4 of it is gone: size has gone that far towards half,
            // 0.2 × 0.8 = 0.16, and alpha has dropped to 0.6.
            Assert.Equal(0.2f * (1f - 0.5f * 0.4f), size, 3);
            Assert.Equal(1f, c.R);
            Assert.Equal(0.6f, c.A, 3);
            meanY += p.Y;
        }
        Assert.True(meanY / fx.LiveParticleCount < 0f, "gravity did not pull the particles down");

        // 26 steps make 0.52 s, beyond both the lifetime and the 0.3 s duration.
        engine.Steps(16); // past 0.5 s
        Assert.Equal(0, fx.LiveParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Play_WithChildren_PlaysThem_AndWithoutChildren_DoesNot()
    {
        var (engine, fx) = Effect();
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(fx.Transform);
        var sparks = child.AddComponent<ParticleSystem>();
        engine.Steps(1);

        fx.Play(withChildren: false);
        Assert.Equal(0, sparks.LiveParticleCount);
        fx.Play();
        Assert.Equal(sparks.Burst, sparks.LiveParticleCount);

        fx.Stop();
        Assert.False(sparks.IsEmitting);
        Assert.True(sparks.IsPlaying); // stopping lets the live particles finish
    }

    [Fact]
    public void Store_IsCappedAtMaxParticles_AndReusedBetweenBursts()
    {
        var (engine, fx) = Effect(p =>
        {
            p.MaxParticles = 50;
            p.Burst = 40;
            p.StartLifetime = 0.1f;
        });
        fx.Play();
        // The second burst would make 80 particles; the cap holds them at 50.
        fx.Play();
        Assert.Equal(50, fx.LiveParticleCount);

        // Six steps are 0.12 s, past the 0.1 s lifetime, so the store is empty but has already
        // been filled once before the measurement.
        engine.Steps(6);
        Assert.Equal(0, fx.LiveParticleCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Play(withChildren: false);
        fx.Simulate(0.01f);
        // Read before the asserts, so that their own allocations are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, fx.LiveParticleCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void LoopingEmission_KeepsParticlesComing_UntilStopped()
    {
        var (engine, fx) = Effect(p =>
        {
            p.Burst = 0;
            p.EmissionRate = 100f;
            p.Loop = true;
            p.Duration = 0.2f;
            p.StartLifetime = 0.3f;
        });
        fx.Play();
        // One second spans five durations, so particles still alive at the end depend on looping.
        engine.Steps(50);
        Assert.InRange(fx.LiveParticleCount, 25, 35); // 100 per second, living 0.3 s

        fx.Stop();
        // 0.4 s outlasts the 0.3 s lifetime, so a particle left now would mean emission went on
        // after Stop.
        engine.Steps(20);
        Assert.Equal(0, fx.LiveParticleCount);
    }
}
