// The engine keeps one current runtime and a global log: tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
