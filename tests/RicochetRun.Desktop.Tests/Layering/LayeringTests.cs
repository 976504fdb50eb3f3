using System.Reflection;
using NetArchTest.Rules;
using RicochetRun.Platform;

namespace RicochetRun.Desktop.Tests.Layering;

/// <summary>
/// The layers point one way, Desktop → Game → Platform; only Desktop sees Raylib, and only the physics adapter
/// sees Jitter2.
/// </summary>
public class LayeringTests
{
    private const string Jitter = "Jitter2";
    private const string Raylib = "Raylib-cs";
    private const string PhysicsNamespace = "RicochetRun.Platform.Physics";

    /// <summary>Builds its joints on the adapter's own Jitter2 world until the adapter has a joint API of its own.</summary>
    private const string Ragdoll = "RicochetRun.Platform.Animation.RagdollController";

    private static readonly Assembly Platform = typeof(Engine).Assembly;
    private static readonly Assembly Game = typeof(GameManager).Assembly;
    private static readonly Assembly Desktop = typeof(Program).Assembly;

    public static TheoryData<string, string[], string[]> Layers => new()
    {
        // layer, what it must reference (so that the check reads real references), what it must not
        { "Platform", [Jitter], ["RicochetRun.Game", "ricochet", Raylib] },
        { "Game", ["RicochetRun.Platform"], ["ricochet", Raylib, Jitter] },
        { "Desktop", ["RicochetRun.Platform", "RicochetRun.Game", Raylib], [Jitter] },
    };

    private static Assembly Layer(string name) => name switch
    {
        "Platform" => Platform,
        "Game" => Game,
        _ => Desktop,
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void EachLayer_ReferencesOnlyWhatIsBelowIt(string layer, string[] required, string[] forbidden)
    {
        var references = Layer(layer).GetReferencedAssemblies().Select(a => a.Name!).ToHashSet();
        Assert.All(required, r => Assert.Contains(r, references));
        Assert.All(forbidden, f => Assert.DoesNotContain(f, references));
    }

    [Fact]
    public void Jitter2_IsSeenOnlyByThePhysicsAdapter()
    {
        var unexpected = TypesOutsidePhysicsThatSeeJitter().Where(n => !n.StartsWith(Ragdoll, StringComparison.Ordinal)).ToList();
        Assert.Empty(unexpected);
    }

    [Fact]
    public void Ragdoll_BuildsItsJointsThroughThePhysicsAdapter_NotOnJitter2()
    {
        Assert.DoesNotContain(TypesOutsidePhysicsThatSeeJitter(), n => n.StartsWith(Ragdoll, StringComparison.Ordinal));
    }

    /// <summary>Full names of the engine layer's types outside Physics/ whose code names a Jitter2 type (method bodies included).</summary>
    private static IReadOnlyList<string> TypesOutsidePhysicsThatSeeJitter() =>
        [.. Types.InAssembly(Platform)
            .That().DoNotResideInNamespaceStartingWith(PhysicsNamespace)
            .ShouldNot().HaveDependencyOn(Jitter)
            .GetResult()
            .FailingTypeNames ?? []];
}
