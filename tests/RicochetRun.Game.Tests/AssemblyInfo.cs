// The game's singletons and event hub are static, as the game's design has them: tests that run scenes
// must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

[assembly: RicochetRun.Game.Tests.EndGamesAfterEachTest]
