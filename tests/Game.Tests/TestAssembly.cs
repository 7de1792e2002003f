// The launcher and the event bus are process-wide instances; tests that boot them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
