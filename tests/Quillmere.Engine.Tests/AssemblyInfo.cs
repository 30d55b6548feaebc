// The engine keeps one running world per process, as the game does; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
