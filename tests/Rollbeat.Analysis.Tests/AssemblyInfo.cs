using Xunit.Sdk;
using Xunit.v3;

// Every analysis decodes on several cores at once; one at a time keeps the machine free enough for
// the window tests' wall-clock measurements that may run beside this suite.
[assembly: Parallelization(Mode = ParallelMode.None)]
