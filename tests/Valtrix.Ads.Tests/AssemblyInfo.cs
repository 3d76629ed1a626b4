// Tests share the current world and the static game state: one test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
