// Game tests share static state (singletons, the event hub, class-wide pools), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
