// The audio timing test measures wall-clock pace; a window test rendering beside it would load the
// machine and blur the measurement.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
