// Game components keep last-one-wins static instances and attach input to the current system,
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
