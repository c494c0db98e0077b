// raylib allows one window per process and the engine keeps statics, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
