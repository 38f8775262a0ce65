// Test classes run side by side, each windowed test on its own virtual display with its own data folder.
// A windowed run draws with software OpenGL on many cores, so only a few run at once, the long ones first.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 6)]
[assembly: TestCollectionOrderer("Ramparts.EndToEnd.Tests.Harness.LongTestsFirst", "Ramparts.EndToEnd.Tests")]
