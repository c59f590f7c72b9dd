/*
 * Checks how a data collection asset runs its Init when it is loaded into memory. Registry counts
 * the calls and can be told to fail, which shows both the normal path and what a failure logs and
 * throws.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Core;

public sealed class DataAssetInitTests
{
    private sealed class Registry : DataCollectionBase<int>
    {
        public int InitCount { get; private set; }

        public bool Fail { get; init; }

        protected override void Init()
        {
            // Counted before the possible throw, so a failed attempt would count as well.
            InitCount++;
            if (Fail)
            {
                throw new InvalidOperationException("registry broken");
            }
        }
    }

    [Fact]
    public void Loading_into_memory_runs_init_and_release_does_nothing()
    {
        var registry = new Registry { Name = "Levels" };
        registry.OnLoadToMemory();
        registry.OnReleaseFromMemory();
        // Read after the release, so it also shows that releasing doesn't run Init again.
        Assert.Equal(1, registry.InitCount);
    }

    [Fact]
    public void A_failing_init_logs_the_name_and_the_exception_and_reaches_the_caller()
    {
        using var log = new CaptureSink();
        var registry = new Registry { Name = "Collections", Fail = true };

        var thrown = Assert.Throws<InvalidOperationException>(registry.OnLoadToMemory);

        Assert.Equal("registry broken", thrown.Message);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        // A failure logs two errors in this order: the asset's name, then the exception. The
        // caller gets the same exception object, not a wrapper.
        Assert.Equal("Collections", errors[0].Message);
        Assert.Same(thrown, errors[1].Exception);
    }
}
