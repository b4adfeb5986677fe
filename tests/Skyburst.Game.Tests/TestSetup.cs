// The game keeps its singletons in static fields, as its components expect; tests that build scenes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
