// The engine's frame loop, registries and log, and the client's singletons, are process-wide, so the tests of this
// assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
