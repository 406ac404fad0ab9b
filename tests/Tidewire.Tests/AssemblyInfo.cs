// The console is one per process: the command-line tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
