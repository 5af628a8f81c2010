// The window tests measure timing against the wall clock; two windows rendering side by side would
// load the machine and blur the measurements.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
