// The game's live state is class-wide by design: tests that touch it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
