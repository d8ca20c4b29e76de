using Xunit;

namespace Crowbot.Testing;

/// <summary>
/// The zero-allocation tests read the bytes this thread allocated around the code they check. That count must move
/// only when that code allocates: not when the collector, busy with the thread's earlier garbage, ends a collection
/// in the middle of the measured stretch. Each test process sets up its own collector, so each test project runs
/// this check through a class of its own.
/// </summary>
public abstract class AllocationMeasureCheck
{
    [Fact]
    public void A_stretch_that_allocates_nothing_measures_zero_bytes_while_full_collections_come_and_go()
    {
        const int Stretches = 300;
        var kept = new List<byte[]>();
        int gen2Before = GC.CollectionCount(2);
        long counted = 0;
        for (int s = 0; s < Stretches; s++)
        {
            // Garbage that lives long enough to reach the oldest generation, so full collections keep starting, each
            // followed by a stretch of pure arithmetic.
            for (int i = 0; i < 5000; i++) kept.Add(new byte[256]);
            if (kept.Count > 150_000) kept.Clear();
            long end = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 100;
            long before = GC.GetAllocatedBytesForCurrentThread();
            double x = 1;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < end) x = Math.Sqrt(x + 1);
            counted += GC.GetAllocatedBytesForCurrentThread() - before;
            GC.KeepAlive(x);
        }
        Assert.True(counted == 0,
            $"{counted} bytes counted in {Stretches} stretches that allocate nothing ({GC.CollectionCount(2) - gen2Before} full collections)");
    }
}
