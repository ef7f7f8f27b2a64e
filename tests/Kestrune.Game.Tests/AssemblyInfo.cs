// The game keeps per-run state in statics (world speed, the live score script), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
