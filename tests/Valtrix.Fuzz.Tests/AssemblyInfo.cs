// The parsers share static state (the log, the data folder): one fuzz target at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
