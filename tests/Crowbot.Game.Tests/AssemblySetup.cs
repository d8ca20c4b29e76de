using Crowbot.Game.Tests;
using Crowbot.Game.Tests.Gameplay;
using Crowbot.Game.Tests.Reliability;
using Xunit;

// Every world keeps its own state, so the test classes run side by side. The window tests share one window and run
// one after another (WindowCollection); tests that weigh the whole process run alone at the end (ProcessCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
// The longest start first, so the run does not wait on one begun last.
[assembly: TestCollectionOrderer(LongestFirst.TypeName, LongestFirst.AssemblyName)]
[assembly: StartsFirst(typeof(KillDurabilityTests), typeof(WindowCollection), typeof(LevelPlayThroughTests), typeof(CrashScreenTests),
    typeof(NewcomerPilotTests), typeof(GameplaySteadyFrameTests), typeof(FreeModePlayThroughTests), typeof(SecondCopyTests))]
