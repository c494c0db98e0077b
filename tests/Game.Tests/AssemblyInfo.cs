// Every test runs in a host context of its own (clocks, scene, profile, tables, log), so tests run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
