// The engine, the plug-in registry and the input hub are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
