/*
 * Checks that each of the two static dialog queues shows one request at a time, using plain
 * callbacks in place of dialog scenes. A request to an idle queue runs inside the Show call; later
 * ones wait until HideDialog lets the next one run, so the shown list records the real order.
 * First and Second wrap the two managers in the same set of delegates, which lets the theories run
 * against both. Queue state is static and outlives a test, so a test resets the queues it uses
 * before its first request.
 */
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Scenes;

public sealed class DialogQueueTests
{
    /// <summary>The operations of one queue, so one table covers both.</summary>
    public sealed record Queue(string Name, Action<Action> Show, Action<Action> Fastest, Action Hide, Func<bool> Exists, Func<bool> Showing, Action Reset)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every delegate, so that a test
        /// case is named by its queue.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The two state properties are read through lambdas, so each assertion sees the value at that
    /// moment, not the one from when this field was set up.
    /// </summary>
    static readonly Queue First = new("DialogManager",
        a => DialogManager.ShowDialog(a, DialogCategory.Other), a => DialogManager.ShowDialogFastest(a, DialogCategory.Other),
        DialogManager.HideDialog, () => DialogManager.ExistsDialog, () => DialogManager.isShowing, DialogManager.ResetAll);

    static readonly Queue Second = new("OverwrapDialogManager",
        a => OverwrapDialogManager.ShowDialog(a, OverwrapDialogCategory.Other), a => OverwrapDialogManager.ShowDialogFastest(a, OverwrapDialogCategory.Other),
        OverwrapDialogManager.HideDialog, () => OverwrapDialogManager.ExistsDialog, () => OverwrapDialogManager.isShowing, OverwrapDialogManager.ResetAll);

    public static TheoryData<Queue> Queues => new() { First, Second };

    [Theory]
    [MemberData(nameof(Queues))]
    public void RequestsWaitTheirTurnAndTheFastestJumpsTheLine(Queue q)
    {
        using var host = new HeadlessHost();
        First.Reset();
        Second.Reset();
        var shown = new List<string>();
        q.Show(() => shown.Add("a"));
        Assert.Equal(new[] { "a" }, shown);
        Assert.True(q.Showing());
        Assert.False(q.Exists()); // one dialog on screen, nothing waiting

        q.Show(() => shown.Add("b"));
        q.Show(() => shown.Add("c"));
        // The urgent request goes ahead of "b" and "c" but does not interrupt "a", which is
        // already on screen.
        q.Fastest(() => shown.Add("urgent"));
        Assert.True(q.Exists());
        Assert.Equal(new[] { "a" }, shown);

        // Each hide shows one waiting request: urgent, then b, then c. The queue is still showing
        // after these three, and only the fourth hide finds nothing waiting and frees it.
        q.Hide();
        q.Hide();
        q.Hide();
        Assert.Equal(new[] { "a", "urgent", "b", "c" }, shown);
        Assert.True(q.Showing());
        q.Hide();
        Assert.False(q.Showing());
        Assert.False(q.Exists());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheTwoQueuesDoNotHoldEachOtherUp()
    {
        using var host = new HeadlessHost();
        First.Reset();
        Second.Reset();
        var shown = new List<string>();
        DialogManager.ShowDialog(() => shown.Add("settings"), DialogCategory.Other);
        OverwrapDialogManager.ShowDialog(() => shown.Add("reward"), OverwrapDialogCategory.Other);
        Assert.Equal(new[] { "settings", "reward" }, shown);

        OverwrapDialogManager.HideDialog();
        Assert.False(OverwrapDialogManager.isShowing);
        Assert.True(DialogManager.isShowing);
        // "settings" still holds this queue, so the request waits and the count stays at 2. It
        // would run at once if hiding the reward had released both queues.
        DialogManager.ShowDialog(() => shown.Add("later"), DialogCategory.Other);
        Assert.Equal(2, shown.Count);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [MemberData(nameof(Queues))]
    public void ARequestThatFailsToShowDoesNotStickTheQueue(Queue q)
    {
        using var host = new HeadlessHost();
        q.Reset();
        var shown = new List<string>();
        // On an idle queue the callback runs at once. Its exception is logged and does not reach
        // the caller, and the queue counts as free again.
        q.Show(() => throw new InvalidOperationException("broken dialog"));
        Assert.False(q.Showing());

        q.Show(() => shown.Add("a"));
        q.Show(() => throw new InvalidOperationException("broken too"));
        q.Show(() => shown.Add("c"));
        // One hide is enough to reach "c": the broken request ahead of it is tried, logged and
        // passed over within the same call. With the first failure that makes two errors.
        q.Hide();
        Assert.Equal(new[] { "a", "c" }, shown);
        Assert.Equal(2, host.Errors.Count);
        Assert.All(host.Errors, e => Assert.Contains("failed to show", e));
    }

    [Fact]
    public void ResetAllForgetsTheShowingDialogAndTheWaitingOnes()
    {
        using var host = new HeadlessHost();
        var shown = new List<string>();
        DialogManager.ResetAll();
        DialogManager.ShowDialog(() => shown.Add("a"), DialogCategory.Other);
        DialogManager.ShowDialog(() => shown.Add("b"), DialogCategory.Other);
        // This drops the waiting "b" but leaves "a" on screen. ResetAll below forgets the showing
        // dialog too, which is why "d" runs at once while "c" is lost.
        DialogManager.RemoveAllCallback();
        Assert.True(DialogManager.isShowing);
        Assert.False(DialogManager.ExistsDialog);
        DialogManager.ShowDialog(() => shown.Add("c"), DialogCategory.Other);
        DialogManager.ResetAll();
        DialogManager.ShowDialog(() => shown.Add("d"), DialogCategory.Other);
        Assert.Equal(new[] { "a", "d" }, shown);
    }
}
