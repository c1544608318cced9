// Scene singletons and the level flow's index are static, so games must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
