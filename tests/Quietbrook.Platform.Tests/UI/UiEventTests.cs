/*
 * Pins down how UiEvent treats its two kinds of handler, and what happens when a handler throws or
 * changes the list during a call. Bindings and listeners are both run by Invoke, but
 * RemoveAllListeners clears just the listeners.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void RemoveAllListenersKeepsTheSceneBindings()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        e.AddBinding(() => calls.Add("binding"));
        e.AddListener(() => calls.Add("a"));
        e.AddListener(() => calls.Add("b"));

        e.RemoveAllListeners();
        e.AddListener(() => calls.Add("c"));
        e.Invoke();

        Assert.Equal(["binding", "c"], calls);
        Assert.Equal((1, 1), (e.BindingCount, e.ListenerCount));
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        using var cap = Log.Capture();
        var e = new UiEvent();
        var ran = 0;
        // Added first, so the counter after it runs only if Invoke carries on past the exception,
        // whose message must turn up in the captured log.
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran++);

        e.Invoke();

        Assert.Equal(1, ran);
        Assert.Contains(cap.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void ListenersChangedDuringInvokeTakeEffectNextTime()
    {
        var e = new UiEvent();
        var calls = 0;
        void Late() => calls += 10;
        e.AddListener(() =>
        {
            calls++;
            // The first Invoke adds 1 and leaves Late for later; had Late run at once, calls would
            // be 11 already. The second runs Late alone, 1 + 10 = 11.
            e.RemoveAllListeners();
            e.AddListener(Late);
        });

        e.Invoke();
        Assert.Equal(1, calls);
        e.Invoke();
        Assert.Equal(11, calls);
    }
}
