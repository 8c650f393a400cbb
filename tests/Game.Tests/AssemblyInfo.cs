// The game keeps process-wide state in static fields, as the game's rules require,
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
