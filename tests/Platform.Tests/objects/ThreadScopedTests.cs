/*
 * Checks that a thread-scoped value starts from its factory on each thread and that a reset
 * touches the calling thread only. The main thread writes 40, a second thread reads, writes 99 and
 * resets, and the main thread then looks at its own values before resetting them too.
 */
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Tests.Objects;

public class ThreadScopedTests
{
    [Fact]
    public void Each_thread_keeps_its_own_value_and_a_reset_puts_back_only_the_calling_threads()
    {
        var count = new ThreadScoped<int>(static () => 7);
        var list = new ThreadScoped<List<string>>(static () => new List<string>());
        count.Value = 40;
        list.Value.Add("here");

        int otherSaw = 0, otherAfterReset = 0;
        var other = new Thread(() =>
        {
            otherSaw = count.Value;
            count.Value = 99;
            ThreadScopes.ResetCurrentThread();
            otherAfterReset = count.Value;
        });
        other.Start();
        // Joining first makes both captured results final before they are read.
        other.Join();

        Assert.Equal(7, otherSaw);
        Assert.Equal(7, otherAfterReset);
        // The other thread's reset left this thread's values alone.
        Assert.Equal(40, count.Value);
        Assert.Equal(["here"], list.Value);

        ThreadScopes.ResetCurrentThread();
        Assert.Equal(7, count.Value);
        Assert.Empty(list.Value);
    }
}
