// The game keeps class-wide state (coins, the catalogue, the message queue) as the rules want,
// so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
