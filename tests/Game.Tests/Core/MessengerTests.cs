/*
 * Pins down the rules of the static messenger: who is called, in what order, and which misuse
 * throws. Listeners live in one process-wide table keyed by event name, whatever the number of
 * type arguments, so the tests use a single name to provoke clashes between signatures. The static
 * import gives direct access to that table and to RemoveAllListeners. No world is needed, so the
 * class derives from GameTestBase, whose reset of the statics keeps listeners from leaking between
 * tests.
 */
using static HorizonMiner.Game.SC_U_MessengerInternal;

namespace HorizonMiner.Game.Tests.Core;

[Collection("Game")]
public class MessengerTests : GameTestBase
{
    private const string Ev = "test_event";
    /// <summary>
    /// Starts empty in each test, since xUnit creates a new instance of the class per test.
    /// </summary>
    private readonly List<string> _calls = new();


    [Fact]
    public void Broadcast_WithoutListener_ThrowsOnlyWhenListenerRequired()
    {
        SC_U_Messenger.Broadcast(Ev, EMessengerMode.DONT_REQUIRE_LISTENER);
        SC_U_Messenger<int>.Broadcast(Ev, 1, EMessengerMode.DONT_REQUIRE_LISTENER);

        // No mode is passed, so this also shows that requiring a listener is the default.
        var ex = Assert.Throws<BroadcastException>(() => SC_U_Messenger<int, bool>.Broadcast(Ev, 1, true));
        Assert.Equal("Broadcasting message test_event but no listener found.", ex.Message);
        Assert.Throws<BroadcastException>(() => SC_U_Messenger.Broadcast(Ev, EMessengerMode.REQUIRE_LISTENER));
    }

    [Fact]
    public void Listeners_AreCalledInOrderWithArguments()
    {
        SC_U_Messenger<float, float>.AddListener(Ev, (a, b) => _calls.Add($"first {a} {b}"));
        SC_U_Messenger<float, float>.AddListener(Ev, (a, b) => _calls.Add($"second {a} {b}"));
        SC_U_Messenger<float, float>.Broadcast(Ev, 1.5f, 3f);
        Assert.Equal(new[] { "first 1.5 3", "second 1.5 3" }, _calls);
    }

    [Fact]
    public void LastRemove_DeletesEntry_SoFurtherRemoveThrowsAndEventIsNotListed()
    {
        Callback handler = () => { };
        SC_U_Messenger.AddListener(Ev, handler);
        Assert.Contains(Ev, SC_U_Messenger.GetEventStrings());

        // Removing the last handler drops the whole entry, so the second removal fails on an
        // unknown event, not on an unknown handler.
        SC_U_Messenger.RemoveListener(Ev, handler);

        Assert.DoesNotContain(Ev, SC_U_Messenger.GetEventStrings());
        var ex = Assert.Throws<ListenerException>(() => SC_U_Messenger.RemoveListener(Ev, handler));
        Assert.Equal("Attempting to remove listener for type test_event but Messenger doesn't know about this event type.", ex.Message);
        Assert.Empty(eventTable);
    }

    [Fact]
    public void AddingOtherSignature_Throws_AndKeepsExistingListeners()
    {
        // The first listener fixes the signature for the event; a refused second one must leave
        // the stored delegate as it was.
        SC_U_Messenger<int, int, int>.AddListener(Ev, (a, b, c) => _calls.Add("three"));

        var ex = Assert.Throws<ListenerException>(() => SC_U_Messenger<int, int>.AddListener(Ev, (a, b) => _calls.Add("two")));
        Assert.StartsWith("Attempting to add listener with inconsistent signature for event type test_event. Current listeners have type ", ex.Message);

        SC_U_Messenger<int, int, int>.Broadcast(Ev, 1, 2, 3);
        Assert.Equal(new[] { "three" }, _calls);
    }

    [Fact]
    public void RemovingOtherSignature_Throws_AndKeepsListener()
    {
        SC_U_Messenger<int>.AddListener(Ev, i => _calls.Add("int"));
        var ex = Assert.Throws<ListenerException>(() => SC_U_Messenger<string>.RemoveListener(Ev, s => { }));
        Assert.StartsWith("Attempting to remove listener with inconsistent signature for event type test_event.", ex.Message);
        SC_U_Messenger<int>.Broadcast(Ev, 0);
        Assert.Equal(new[] { "int" }, _calls);
    }

    /// <summary>
    /// Each entry clashes with a listener taking (float, int): no argument, one argument, the same
    /// two types swapped, and three arguments. The last passes no mode.
    /// </summary>
    public static TheoryData<Action> MismatchedBroadcasts => new()
    {
        () => SC_U_Messenger.Broadcast(Ev, EMessengerMode.DONT_REQUIRE_LISTENER),
        () => SC_U_Messenger<float>.Broadcast(Ev, 1f, EMessengerMode.DONT_REQUIRE_LISTENER),
        () => SC_U_Messenger<int, float>.Broadcast(Ev, 1, 1f, EMessengerMode.DONT_REQUIRE_LISTENER),
        () => SC_U_Messenger<int, int, int>.Broadcast(Ev, 1, 1, 1),
    };

    [Theory]
    [MemberData(nameof(MismatchedBroadcasts))]
    public void BroadcastWithOtherSignature_Throws_EvenWhenNoListenerRequired(Action broadcast)
    {
        SC_U_Messenger<float, int>.AddListener(Ev, (a, b) => _calls.Add("called"));

        var ex = Assert.Throws<BroadcastException>(broadcast);
        Assert.Equal("Broadcasting message test_event but listeners have a different signature than the broadcaster.", ex.Message);
        Assert.Empty(_calls);

        // Broadcasting with the matching types proves the listener survived the refused call and
        // can still be reached.
        SC_U_Messenger<float, int>.Broadcast(Ev, 0f, 0, EMessengerMode.DONT_REQUIRE_LISTENER);
        Assert.Equal(new[] { "called" }, _calls);
    }

    [Fact]
    public void HandlerAddedTwice_IsCalledTwice_AndOneRemoveLeavesOneCall()
    {
        int n = 0;
        Callback handler = () => n++;
        SC_U_Messenger.AddListener(Ev, handler);
        SC_U_Messenger.AddListener(Ev, handler);
        SC_U_Messenger.Broadcast(Ev);
        Assert.Equal(2, n);

        // One removal takes out one of the two registrations, so the count goes from 2 to 3 rather
        // than to 4.
        SC_U_Messenger.RemoveListener(Ev, handler);
        SC_U_Messenger.Broadcast(Ev);
        Assert.Equal(3, n);
    }

    [Fact]
    public void ListenerChangesDuringBroadcast_TakeEffectNextBroadcast()
    {
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Callback? self = null;
        Callback late = () => _calls.Add("late");
        self = () =>
        {
            _calls.Add("self");
            SC_U_Messenger.RemoveListener(Ev, self!);
            SC_U_Messenger.AddListener(Ev, late);
        };
        Callback other = () => _calls.Add("other");
        SC_U_Messenger.AddListener(Ev, self);
        SC_U_Messenger.AddListener(Ev, other);

        // Delegates are immutable, so this broadcast runs through the list it began with, self
        // then other. Meanwhile the table changes to other, late, which is what the second
        // broadcast calls.
        SC_U_Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "self", "other" }, _calls);

        _calls.Clear();
        SC_U_Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "other", "late" }, _calls);
    }

    [Fact]
    public void ThrowingListener_StopsBroadcast_AndReachesBroadcaster()
    {
        // An exception ends a multicast call at once, so the order of registration matters here:
        // the second listener is never reached.
        SC_U_Messenger.AddListener(Ev, () => throw new InvalidOperationException("boom"));
        SC_U_Messenger.AddListener(Ev, () => _calls.Add("after"));
        Assert.Throws<InvalidOperationException>(() => SC_U_Messenger.Broadcast(Ev));
        Assert.Empty(_calls);
    }

    [Fact]
    public void RemovingHandlerNeverAdded_FromKnownEvent_ChangesNothing()
    {
        Callback<int> added = i => _calls.Add("added");
        SC_U_Messenger<int>.AddListener(Ev, added);
        // This lambda is a different delegate with the right signature on a known event, so the
        // removal finds no match and returns quietly. An unknown event or another signature would
        // throw.
        SC_U_Messenger<int>.RemoveListener(Ev, i => _calls.Add("stranger"));
        SC_U_Messenger<int>.Broadcast(Ev, 1);
        Assert.Equal(new[] { "added" }, _calls);
    }

    [Fact]
    public void ListenerSet_RemovesOnlyWhatItAdded_EvenAfterPartialSetupOrReset()
    {
        var keeper = new SC_U_MessengerListeners();
        Callback<bool> mine = b => _calls.Add("mine");
        Callback<bool> theirs = b => _calls.Add("theirs");
        SC_U_Messenger<bool>.AddListener(Ev, theirs);
        keeper.Add(Ev, mine);

        // A pair the keeper does not hold gives false instead of the exception that a direct
        // removal from an unknown event raises.
        Assert.False(keeper.Remove("never_added", mine));
        keeper.RemoveAll();
        // The second call finds nothing left to remove, and it must not touch the listener that
        // was registered without the keeper.
        keeper.RemoveAll();

        SC_U_Messenger<bool>.Broadcast(Ev, true);
        Assert.Equal(new[] { "theirs" }, _calls);

        keeper.Add(Ev, mine);
        // Empties the table behind the keeper's back, so the keeper still remembers a listener
        // whose event is gone.
        RemoveAllListeners();
        keeper.RemoveAll(); // nothing left to remove: must not throw
        Assert.Empty(eventTable);
    }

    [Fact]
    public void EventNames_AreUniqueLowerCaseStrings_WithTheKnownExceptions()
    {
        var fields = typeof(SC_U_MessengerEvents).GetFields();
        var values = fields.Select(f => (string)f.GetValue(null)!).ToList();
        // Adding or removing an event constant means changing this count too.
        Assert.Equal(38, values.Count);
        Assert.Equal(values.Count, values.Distinct().Count());
        // Lists fields whose name is not simply the upper-case form of their value, sorted so that
        // declaration order does not matter.
        var renamed = fields.Where(f => f.Name != ((string)f.GetValue(null)!).ToUpperInvariant()).Select(f => f.Name).OrderBy(n => n);
        Assert.Equal(new[] { "ACTIVATE_ABILITY", "MINING_EFFICIENCY_CHANGED", "NON_UI_META_STATE_CHANGE" }, renamed);
        // This value has capitals yet is missing from the list above, because upper-casing it
        // still gives its field name.
        Assert.Equal(new[] { "tutorial_highlight_UI" }, values.Where(v => v != v.ToLowerInvariant()));
    }
}
