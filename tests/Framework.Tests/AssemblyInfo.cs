// The engine runtime and the event bus are process-wide; tests that drive them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
