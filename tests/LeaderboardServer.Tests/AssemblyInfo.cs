// The game client keeps its manager, week clock and preferences in statics, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
