// The game keeps its single instances and the preference binding in static slots, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
