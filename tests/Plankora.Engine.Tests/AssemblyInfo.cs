// World.Current is process-wide, so worlds must not be made on two threads at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
