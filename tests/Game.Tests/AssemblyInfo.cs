// The engine keeps its clocks, scene and log in statics, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
