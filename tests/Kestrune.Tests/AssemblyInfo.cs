// End-to-end tests start real processes that share a display; one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
