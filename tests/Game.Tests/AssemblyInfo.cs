// The engine keeps one world per process (like a game does), so tests of one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
