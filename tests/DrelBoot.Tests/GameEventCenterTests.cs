/*
 * Checks how GameEventCenter's static exit event treats its handlers: a raise with none
 * subscribed, the order of calls, removal of a handler that was added twice, and a handler that
 * throws. The handlers are lambdas that add to a local list, so the list's contents show both who
 * ran and in what order.
 */
using Kesto;

namespace DrelBoot.Tests;

public sealed class GameEventCenterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Trigger_without_handlers_does_nothing() => GameEventCenter.TriggerExitLocalGame();

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribing_removes_the_last_occurrence()
    {
        var calls = new List<string>();
        GameEventCenter.ExitLocalGame first = () => calls.Add("first");
        GameEventCenter.ExitLocalGame second = () => calls.Add("second");
        GameEventCenter.OnExitLocalGame += first;
        GameEventCenter.OnExitLocalGame += second;
        GameEventCenter.OnExitLocalGame += first;

        GameEventCenter.TriggerExitLocalGame();
        Assert.Equal(["first", "second", "first"], calls);

        calls.Clear();
        // Delegate removal searches from the end of the list, so of first, second, first the third
        // entry goes and the leading first stays.
        GameEventCenter.OnExitLocalGame -= first;
        GameEventCenter.TriggerExitLocalGame();
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void A_failing_handler_ends_the_raise_and_reaches_the_caller()
    {
        var calls = new List<string>();
        GameEventCenter.ExitLocalGame failing = () => throw new InvalidOperationException("hall closed");
        GameEventCenter.ExitLocalGame after = () => calls.Add("after");
        GameEventCenter.OnExitLocalGame += failing;
        GameEventCenter.OnExitLocalGame += after;

        // The exception leaves the invocation list at failing, so after, subscribed behind it,
        // does not run and calls stays empty.
        var e = Assert.Throws<InvalidOperationException>(GameEventCenter.TriggerExitLocalGame);
        Assert.Equal("hall closed", e.Message);
        Assert.Empty(calls);
    }
}
