/*
 * Pins down how EventDispatcher adds, calls and removes listeners, and how GameEvent records
 * travel through their pool. Most cases are rows of a scenario name and an expected trace: Run
 * plays the scenario with Probe listeners that write to one shared list, and returns that list as
 * text with any pool counts. The pool belongs to the current Runtime, so tests that count or
 * compare records create a new Runtime first. Two further tests cover the reset of a pooled record
 * and the exact strings of the event names.
 */
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Core;

public sealed class EventDispatcherTests
{
    /// <summary>Each case runs a small scenario on a fresh dispatcher and record pool and returns what happened.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "same object and handler added twice under one name", "a" },
        { "same object and handler under two names", "a:one a:two" },
        { "separately made listeners of one object and method", "a" },
        { "two objects with the same method", "a b" },
        { "listener added during its name's dispatch", "a | a late" },
        { "stopImmediatePropagation, then the next dispatch", "a | a b | same record" },
        { "stopPropagation alone", "a b" },
        { "nested dispatch gives the inner record back first", "inner back first | next is outer | then inner" },
        { "same name dispatched again from its listener", "a a b b" },
        { "dispatchEvent of a record that already has a target", "during: this this | after: other" },
        { "dispatchEvent of a record without a target", "after: this" },
        // The pool looks the same either way: what tells them apart is whether a record was handed out.
        { "name without listeners, not bubbling", "called nobody | pool 1 -> 1 | handed out 0" },
        { "name without listeners, bubbling", "called nobody | pool 1 -> 1 | handed out 1" },
        { "a dispatcher that never had a listener", "called nobody | has False" },
        { "removing a listener never added, or under a name without a list", "a" },
        { "removing the only listener", "called nobody | has False" },
        { "removing the listeners of a name nobody listens to", "a" },
        { "removing the listeners of every name", "called nobody" },
        { "listener removed by an earlier one during a dispatch", "a b | a" },
        { "a listener that throws", "a boom | pool 1 -> 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Dispatches_as_described(string scenario, string expected)
    {
        // Creating the runtime is enough to start with an empty pool; the counts and record
        // identities in the scenarios depend on it.
        _ = new Runtime(); // a pool of its own, apart from other tests
        Assert.Equal(expected, Run(scenario));
    }

    /// <summary>
    /// Plays one scenario and describes the outcome. The case labels must equal the names in Cases
    /// letter for letter, and a name without a case throws, so a misspelt row fails instead of
    /// passing unnoticed.
    /// </summary>
    private static string Run(string scenario)
    {
        var d = new EventDispatcher();
        var trace = new List<string>();
        var a = new Probe("a", trace);
        var b = new Probe("b", trace);
        // Returns the calls since the last reading and empties the trace, so that two dispatches
        // in one scenario can be told apart.
        string Said()
        {
            var s = trace.Count == 0 ? "called nobody" : string.Join(" ", trace);
            trace.Clear();
            return s;
        }

        switch (scenario)
        {
            case "same object and handler added twice under one name":
                // The second add must have no effect: one dispatch then calls the probe once.
                d.addEventListener("e", a.Handle);
                d.addEventListener("e", a.Handle);
                d.dispatchEventWith("e");
                return Said();

            case "same object and handler under two names":
                d.addEventListener("one", a.HandleNamed);
                // Duplicates are judged per name, so the same handler stays registered under both.
                // HandleNamed adds the event's type to the trace to show which dispatch reached
                // it.
                d.addEventListener("two", a.HandleNamed);
                d.dispatchEventWith("one");
                d.dispatchEventWith("two");
                return Said();

            case "separately made listeners of one object and method":
                // Two separate delegate objects, equal because they have the same target and
                // method. The dispatcher has to compare them by equality; by reference both would
                // stay and the trace would read "a a".
                d.addEventListener("e", new EventDispatcher.EventDelegate(a.Handle));
                d.addEventListener("e", new EventDispatcher.EventDelegate(a.Handle));
                d.dispatchEventWith("e");
                return Said();

            case "two objects with the same method":
                d.addEventListener("e", a.Handle);
                // Same method but another target, so this is a different listener and both are
                // called, in the order they were added.
                d.addEventListener("e", b.Handle);
                d.dispatchEventWith("e");
                return Said();

            case "listener added during its name's dispatch":
                {
                    var late = new Probe("late", trace);
                    // The addition must wait for the next dispatch, so the first trace is "a"
                    // alone. During the second dispatch the same listener is added again, which
                    // changes nothing, and the trace reads "a late".
                    a.onCall = _ => d.addEventListener("e", late.Handle);
                    d.addEventListener("e", a.Handle);
                    d.dispatchEventWith("e");
                    var first = Said();
                    d.dispatchEventWith("e");
                    return first + " | " + Said();
                }

            case "stopImmediatePropagation, then the next dispatch":
                {
                    var records = new List<GameEvent>();
                    var calls = 0;
                    a.onCall = e =>
                    {
                        records.Add(e);
                        // Stops the first dispatch only. The second must reach b although it uses
                        // the same record object, which shows that the stop flag is cleared
                        // between uses.
                        if (calls++ == 0)
                        {
                            e.stopImmediatePropagation();
                        }
                    };
                    d.addEventListener("e", a.Handle);
                    d.addEventListener("e", b.Handle);
                    d.dispatchEventWith("e");
                    var first = Said();
                    d.dispatchEventWith("e");
                    var second = Said();
                    return $"{first} | {second} | {(ReferenceEquals(records[0], records[1]) ? "same record" : "new record")}";
                }

            case "stopPropagation alone":
                // Stopping propagation does not hold back the other listeners of the same
                // dispatcher, so b is still called.
                a.onCall = e => e.stopPropagation();
                d.addEventListener("e", a.Handle);
                d.addEventListener("e", b.Handle);
                d.dispatchEventWith("e");
                return Said();

            case "nested dispatch gives the inner record back first":
                {
                    GameEvent? outer = null;
                    GameEvent? inner = null;
                    var innerBackFirst = false;
                    a.onCall = e =>
                    {
                        outer = e;
                        d.dispatchEventWith("inner");
                        // The pool starts empty and the outer record is still in use here, so a
                        // count of one means that the inner record is already back.
                        innerBackFirst = GameEvent.pooledCount == 1;
                    };
                    b.onCall = e => inner = e;
                    d.addEventListener("outer", a.Handle);
                    d.addEventListener("inner", b.Handle);
                    d.dispatchEventWith("outer");
                    // The pool hands out the last returned record first. The inner one went back
                    // before the outer one, so the outer comes out now and the inner next.
                    var next = GameEvent.fromPool("x");
                    var then = GameEvent.fromPool("y");
                    return (innerBackFirst ? "inner back first" : "outer back first")
                        + (ReferenceEquals(next, outer) ? " | next is outer" : " | next is not outer")
                        + (ReferenceEquals(then, inner) ? " | then inner" : " | then not inner");
                }

            case "same name dispatched again from its listener":
                {
                    var depth = 0;
                    a.onCall = _ =>
                    {
                        // Nests once, on the first call; without the counter the listener would
                        // dispatch to itself without end. The order is outer a, nested a, nested
                        // b, outer b, which reads "a a b b".
                        if (depth++ == 0)
                        {
                            d.dispatchEventWith("e");
                        }
                    };
                    d.addEventListener("e", a.Handle);
                    d.addEventListener("e", b.Handle);
                    d.dispatchEventWith("e");
                    return Said();
                }

            case "dispatchEvent of a record that already has a target":
                {
                    var other = new EventDispatcher();
                    var e = new GameEvent("e");
                    // A target set beforehand gives way to the dispatcher while listeners run and
                    // is put back afterwards.
                    e.setTarget(other);
                    string? during = null;
                    // Read inside the listener, because both values may differ once the dispatch
                    // has ended.
                    a.onCall = ev => during = $"{Name(ev.target(), d, other)} {Name(ev.currentTarget(), d, other)}";
                    d.addEventListener("e", a.Handle);
                    d.dispatchEvent(e);
                    return $"during: {during} | after: {Name(e.target(), d, other)}";
                }

            case "dispatchEvent of a record without a target":
                {
                    var e = new GameEvent("e");
                    d.addEventListener("e", a.Handle);
                    // With no earlier target to restore, the record keeps the dispatcher as its
                    // target after the call.
                    d.dispatchEvent(e);
                    return $"after: {Name(e.target(), d, null)}";
                }

            case "name without listeners, not bubbling":
            case "name without listeners, bubbling":
                {
                    // A listener under another name gives the dispatcher something to search,
                    // unlike the scenario in which it never had one.
                    d.addEventListener("other", a.Handle);
                    // Seeds the pool with one record, so a dispatch that borrows and returns it
                    // leaves the count at 1, just like a dispatch that borrows none. The
                    // handed-out counter separates them: 0 without bubbling, 1 with it.
                    GameEvent.toPool(new GameEvent("seed"));
                    var before = GameEvent.pooledCount;
                    var handedOut = GameEvent.handedOutCount;
                    // The comma in the suffix matters: "not bubbling" also ends in "bubbling" but
                    // not in ", bubbling".
                    d.dispatchEventWith("e", bubbles: scenario.EndsWith(", bubbling", StringComparison.Ordinal));
                    return $"{Said()} | pool {before} -> {GameEvent.pooledCount} | handed out {GameEvent.handedOutCount - handedOut}";
                }

            case "a dispatcher that never had a listener":
                // Runs dispatch and every kind of removal on a dispatcher that holds no listeners;
                // none may throw or create one.
                d.dispatchEventWith("e", bubbles: true);
                d.dispatchEvent(new GameEvent("e", bubbles: true));
                d.removeEventListener("e", a.Handle);
                d.removeEventListeners("e");
                d.removeEventListeners();
                return $"{Said()} | has {d.hasEventListener("e")}";

            case "removing a listener never added, or under a name without a list":
                d.addEventListener("e", a.Handle);
                // b has the same method but is another object, so a must stay. The next line
                // removes under a name that has no list, which must do nothing.
                d.removeEventListener("e", b.Handle);
                d.removeEventListener("nobody", a.Handle);
                d.dispatchEventWith("e");
                return Said();

            case "removing the only listener":
                d.addEventListener("e", a.Handle);
                // This delegate is made anew and still matches the added one by target and method.
                // Afterwards the name must count as having no listeners.
                d.removeEventListener("e", a.Handle);
                d.dispatchEventWith("e");
                return $"{Said()} | has {d.hasEventListener("e")}";

            case "removing the listeners of a name nobody listens to":
                d.addEventListener("e", a.Handle);
                d.removeEventListeners("nobody");
                d.dispatchEventWith("e");
                return Said();

            case "removing the listeners of every name":
                d.addEventListener("e", a.Handle);
                d.addEventListener("f", b.Handle);
                // Null stands for every name, so the listeners of both "e" and "f" go.
                d.removeEventListeners(null);
                d.dispatchEventWith("e");
                d.dispatchEventWith("f");
                return Said();

            case "listener removed by an earlier one during a dispatch":
                {
                    // Removal during a dispatch takes effect from the next one: b is still called
                    // in the first round, giving "a b", and is missing in the second. A dispatch
                    // therefore has to walk a list that removal does not change under it.
                    a.onCall = _ => d.removeEventListener("e", b.Handle);
                    d.addEventListener("e", a.Handle);
                    d.addEventListener("e", b.Handle);
                    d.dispatchEventWith("e");
                    var first = Said();
                    d.dispatchEventWith("e");
                    return first + " | " + Said();
                }

            case "a listener that throws":
                {
                    var thrower = new Probe("boom", trace) { onCall = _ => throw new InvalidOperationException("listener failed") };
                    d.addEventListener("e", a.Handle);
                    d.addEventListener("e", thrower.Handle);
                    d.addEventListener("e", b.Handle);
                    GameEvent.toPool(new GameEvent("seed"));
                    var before = GameEvent.pooledCount;
                    // The exception reaches the caller and b is not called. The seeded record was
                    // taken for this dispatch and does not return to the pool, hence 1 -> 0.
                    Assert.Throws<InvalidOperationException>(() => d.dispatchEventWith("e"));
                    return $"{Said()} | pool {before} -> {GameEvent.pooledCount}";
                }

            default:
                throw new ArgumentException("no such scenario: " + scenario);
        }
    }

    /// <summary>
    /// Compares by reference and tests null first, so a null other can never match. The dispatcher
    /// under test is checked before the other one.
    /// </summary>
    private static string Name(EventDispatcher? x, EventDispatcher self, EventDispatcher? other) =>
        x == null ? "none" : ReferenceEquals(x, self) ? "this" : ReferenceEquals(x, other) ? "other" : "unknown";

    [Fact]
    public void Records_from_the_pool_are_reset_and_given_back_without_targets_or_payload()
    {
        _ = new Runtime();
        var d = new EventDispatcher();
        var e = new GameEvent("old", bubbles: true, data: "payload");
        // Sets the targets and the stop flag on purpose, to have something for the pool to clear.
        e.setTarget(d);
        e.setCurrentTarget(d);
        e.stopImmediatePropagation();
        GameEvent.toPool(e);
        Assert.Null(e.target());
        Assert.Null(e.currentTarget());
        Assert.Null(e.data());
        Assert.Equal("old", e.type()); // the name waits for the next reset

        // The same object comes back with name, bubbling, payload and both stop flags set anew.
        // Anything left over would leak from one event into the next.
        var again = GameEvent.fromPool("new", bubbles: false, data: 7);
        Assert.Same(e, again);
        Assert.Equal("new", again.type());
        Assert.False(again.bubbles());
        Assert.Equal(7, again.data());
        Assert.False(again.stopsPropagation());
        Assert.False(again.stopsImmediatePropagation());
        // The pool is empty again by now, so a second request must create a record and not hand
        // out the one in use.
        Assert.NotSame(e, GameEvent.fromPool("fresh"));
    }

    /// <summary>
    /// Listeners are matched by string, so spellings such as "musiceSwitch" and "moveCompete" are
    /// part of the contract, and a changed constant fails here.
    /// </summary>
    [Fact]
    public void Event_names_are_the_exact_strings_listeners_match()
    {
        // Keyed by the constant's value: two constants with the same string would share one entry
        // and make the count at the end fall short.
        var names = new Dictionary<string, string>
        {
            [GameEvents.ENEMY_DIE] = "EnemyDie",
            [GameEvents.HERO_DIE] = "HeroDie",
            [GameEvents.CLOSE_PANEL] = "ClosePanel",
            [GameEvents.CONTINUE] = "Continue",
            [GameEvents.NEXT_LEVEL] = "NextLevel",
            [GameEvents.LEVEL_PLAY] = "LevelPlay",
            [GameEvents.LEVEL_STOP] = "LevelStop",
            [GameEvents.HIDE_UI] = "hideUI",
            [GameEvents.SHOW_UI] = "showUI",
            [GameEvents.MUSIC_SWITCH] = "musiceSwitch",
            [GameEvents.SOUND_SWITCH] = "soundSwitch",
            [GameEvents.ONNOTHNAKS] = "ONNOTHANKS",
            [GameEvents.LOADNEXTLEVEL] = "loadnextlevel",
            [BoardEvent.MATCH] = "match",
            [BoardEvent.MOVE_COMPLETE] = "moveCompete",
            [BoardEvent.VALID_MOVE_COMPLETE] = "validMoveCompete",
            [BoardEvent.VALID_MOVE_COMPLETE_FIRST] = "validMoveCompeteFirst",
            [BoardEvent.NO_MORE_MOVES] = "noMoreMoves",
            [BoardEvent.STEP] = "step",
            [BoardEvent.UPDATE_GOALS] = "UpdateGoals",
            [BoardEvent.DESTRUCTION] = "destruction",
            [BoardEvent.BUY_FIVE_STEP] = "BuyFiveStep",
            [BoardEvent.DROP_OBJECT_COLLECT] = "dropObjectCollect",
            [BoardEvent.SWAP] = "swap",
            [BoardEvent.TIME_CHANGE] = "timeChange",
            [BoardEvent.BOARD_PAUSE] = "Board_pause",
            [BoardEvent.BOARD_REMOVE_PAUSE] = "Board_remove_pause",
            [BoardEvent.TIME_FINISH] = "time_finish",
        };
        foreach (var (constant, name) in names)
        {
            Assert.Equal(name, constant);
        }
        // Counts the public fields of both classes by reflection, so a constant added there fails
        // this test until it is listed above.
        var declared = typeof(GameEvents).GetFields().Length + typeof(BoardEvent).GetFields().Length;
        Assert.Equal(names.Count, declared);
    }

    /// <summary>
    /// A listener that leaves a mark. Handle writes its name before it runs onCall, so nested
    /// dispatches appear in the order they were entered and a throwing probe is still recorded.
    /// HandleNamed does not run onCall.
    /// </summary>
    private sealed class Probe(string name, List<string> trace)
    {
        public Action<GameEvent>? onCall;

        public void Handle(GameEvent e)
        {
            trace.Add(name);
            onCall?.Invoke(e);
        }

        public void HandleNamed(GameEvent e) => trace.Add(name + ":" + e.type());
    }
}
