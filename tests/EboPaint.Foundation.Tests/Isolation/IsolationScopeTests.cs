/*
 * Checks that an Isolated value belongs to the scope its code runs in. The constructor begins a
 * scope for each test and Dispose ends it, so the static fields start fresh though the tests share
 * them. Against that scope the tests set a nested one, work that inherits it, work cut off from
 * it, and parallel ones.
 */
using EboPaint.Foundation.Isolation;

namespace EboPaint.Foundation.Tests.Isolation;

public sealed class IsolationScopeTests : IDisposable
{
    private static readonly Isolated<List<string>> Log = new(() => []);
    private static readonly Isolated<int> Counter = new(() => 7);

    // Begun in the constructor, as the app's test fixtures do: the test method and what it starts see it.
    private readonly IsolationScope _scope = IsolationScope.Begin();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_scope_starts_with_fresh_values_and_keeps_its_changes_to_itself()
    {
        Assert.Equal(7, Counter.Value);
        Counter.Value = 8;
        Log.Value.Add("mine");

        using (IsolationScope.Begin())
        {
            Assert.Equal(7, Counter.Value);
            Assert.Empty(Log.Value);
            Counter.Value = 100;
        }

        Assert.Equal(8, Counter.Value);
        Assert.Equal(["mine"], Log.Value);
    }

    [Fact]
    public async Task Tasks_and_threads_started_in_a_scope_see_its_values()
    {
        Counter.Value = 41;
        int seenByTask = await Task.Run(() => Counter.Value);
        var seenByPool = new TaskCompletionSource<int>();
        ThreadPool.QueueUserWorkItem(_ => seenByPool.SetResult(Counter.Value));
        await Task.Yield();

        Assert.Equal(41, seenByTask);
        Assert.Equal(41, await seenByPool.Task);
        Assert.Equal(41, Counter.Value);
    }

    [Fact]
    public async Task Flows_outside_the_scope_see_the_process_values()
    {
        Counter.Value = 55;
        Task<int> outside;
        // Without the flowed context the task reads the factory's 7, not 55. The await stays
        // outside the block because flow must be restored on the thread that suppressed it.
        using (ExecutionContext.SuppressFlow())
            outside = Task.Run(() => Counter.Value);

        Assert.Equal(7, await outside);
    }

    [Fact]
    public void Side_by_side_scopes_never_see_each_other()
    {
        var seen = new int[8];
        Parallel.For(0, seen.Length, i =>
        {
            using (IsolationScope.Begin())
            {
                Counter.Value = i;
                Thread.Sleep(5);
                Log.Value.Add(i.ToString());
                // Packs both checks into one number: scope 3 gives 3 * 10 + 1 = 31, and a log
                // shared with another scope would raise the last digit.
                seen[i] = Counter.Value * 10 + Log.Value.Count;
            }
        });

        Assert.Equal(Enumerable.Range(0, 8).Select(i => i * 10 + 1), seen);
    }
}
