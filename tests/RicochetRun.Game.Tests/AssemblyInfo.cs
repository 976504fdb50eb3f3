// The game's singletons and event hub are static: scenes of two tests must never run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
