// Each test runs a world of its own, with its own services: test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
