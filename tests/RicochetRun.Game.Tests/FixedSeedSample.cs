using CsCheck;

namespace RicochetRun.Game.Tests;

/// <summary>
/// Property runs on CsCheck generators over a fixed sequence of inputs. CsCheck's own sampler draws fresh seeds
/// on every run; a fuzz in CI must check the same inputs each time, so the inputs here come one after another from
/// one seeded <see cref="PCG"/>. The first input that fails goes to CsCheck's sampler, which shrinks it and fails
/// the test with the smallest failing input it found and the seed that replays it
/// (<c>gen.Sample(property, seed: "…", iter: 1)</c>).
/// </summary>
internal static class FixedSeedSample
{
    /// <summary>
    /// Checks <paramref name="property"/> (which throws on a failure) on <paramref name="count"/> inputs drawn from
    /// <paramref name="seed"/>, stopping early once <paramref name="enough"/> holds.
    /// </summary>
    public static void SampleFixed<T>(this Gen<T> gen, Action<T> property, ulong seed, int count, Func<T, string> print,
        Func<bool>? enough = null, int shrinkIterations = 2000)
    {
        var pcg = new PCG(1, seed);
        for (int i = 0; i < count && enough?.Invoke() != true; i++)
        {
            ulong state = pcg.State;
            var input = gen.Generate(pcg, null!, out Size _);
            try
            {
                property(input);
            }
            catch (Exception e) when (e is not CsCheckException)
            {
                // One thread: the properties drive game scenes, and the game's singletons are static.
                gen.Sample(property, seed: pcg.ToString(state), iter: shrinkIterations, threads: 1, print: print);
                throw new Xunit.Sdk.XunitException($"input {i} failed once but not when replayed from its seed: {print(input)}\n{e}");
            }
        }
    }
}
