using Xunit.Sdk;
using Xunit.v3;

// The audio timing test measures wall-clock pace; a window test rendering beside it would load the
// machine and blur the measurement.
[assembly: Parallelization(Mode = ParallelMode.None)]
