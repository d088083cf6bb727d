// Each thread runs its own world, so tests run side by side; those that share the process or the machine are in
// the serial collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
