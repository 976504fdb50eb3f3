using System.Reflection;
using Xunit.Sdk;

namespace RicochetRun.Game.Tests;

/// <summary>
/// Ends, after every test, the games it started and did not dispose: their engines quit and the data directories
/// made for them go, so that a run leaves the temporary directory as it found it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class EndGamesAfterEachTestAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => GameWorld.DisposeAll();
}
