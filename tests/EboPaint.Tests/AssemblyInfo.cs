// The app's stores (catalog, player state, device clock) are process-wide by design, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
