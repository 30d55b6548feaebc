// Each test runs its own world with its own services, so test classes run side by side; what needs the
// process to itself says so with [Collection(Alone.Name)].
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
