// The event bus and the engine log are process-wide; tests that drive them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
