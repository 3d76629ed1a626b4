// Tests share the current world and the static game and library state: one test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
