// The engine is reached through one current instance, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
