using Crowbot.Platform.Tests.Rendering;
using Crowbot.Platform.Tests.Storage;
using Crowbot.Platform.Tests.Traffic;
using Xunit;

// Every world keeps its own state, so the test classes run side by side. The window tests share one window and run
// one after another (WindowCollection); tests that time a child process run alone at the end (ProcessCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
// The longest start first, so the run does not wait on one begun last.
[assembly: TestCollectionOrderer(LongestFirst.TypeName, LongestFirst.AssemblyName)]
[assembly: StartsFirst(typeof(PreferenceStoreDurabilityTests), typeof(WindowCollection), typeof(TrafficControllerTests))]
