// The game keeps static session state (events, Instance references): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
