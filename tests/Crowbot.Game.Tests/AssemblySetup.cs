using Xunit;

// The engine keeps process-wide state (the running world, instance slots, selections), so the
// tests of one assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
