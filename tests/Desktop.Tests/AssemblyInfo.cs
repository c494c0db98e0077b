// Tests run in parallel; the ones that open windows share one collection (see DisplayCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
