// Built bundles are opened with the engine's loader, whose list of loaded bundles is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
