// The window library keeps one window, one audio device and its own state per process: the tests
// that open them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
