/*
 * Checks that a lazily created singleton is built once when two threads race for it, and that a
 * failed construction is not remembered. The nested classes use static counters and gates, which
 * last for the whole test run, so each serves a single test.
 */
using Brakmora.Core;

namespace Brakmora.Game.Tests.Core;

public class SingletonTests
{
    [Fact]
    public void Two_threads_asking_at_once_get_one_instance()
    {
        Gated? first = null;
        Gated? second = null;
        var a = new Thread(() => first = Gated.Instance);
        a.Start();
        // Waits until the first thread is inside the constructor, so the second is sure to ask
        // while construction is unfinished.
        Gated.Entered.Wait();
        var b = new Thread(() => second = Gated.Instance);
        b.Start();
        // b now waits: on the lock if there is one, else inside a second construction.
        SpinWait.SpinUntil(() => (b.ThreadState & ThreadState.WaitSleepJoin) != 0);
        // Opening the gate earlier could let the first thread finish before the second asks, and
        // the race would go untested.
        Gated.Release.Set();
        a.Join();
        b.Join();

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, Gated.Created);
    }

    [Fact]
    public void A_failing_constructor_passes_its_exception_on_and_a_later_request_creates_the_instance()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Fragile.Instance);

        Assert.Equal("first attempt", error.Message);
        // The first request here builds the instance on attempt 2 and the other reuses it, hence
        // the count of 2 below.
        Assert.Same(Fragile.Instance, Fragile.Instance);
        Assert.Equal(2, Fragile.Attempts);
    }

    private sealed class Gated : Singleton<Gated>
    {
        public static readonly ManualResetEventSlim Entered = new();
        public static readonly ManualResetEventSlim Release = new();
        public static int Created;

        private Gated()
        {
            Interlocked.Increment(ref Created);
            Entered.Set();
            Release.Wait();
        }
    }

    private sealed class Fragile : Singleton<Fragile>
    {
        public static int Attempts;

        private Fragile()
        {
            if (++Attempts == 1)
                throw new InvalidOperationException("first attempt");
        }
    }
}
