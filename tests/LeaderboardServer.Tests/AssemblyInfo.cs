// Every test starts its own server and runs the client in a host context of its own, so tests run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
