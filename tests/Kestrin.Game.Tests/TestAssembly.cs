// Game components keep class-wide instances (the scene's dispatcher, pool, sequence runner): tests that play
// scenes must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
