using CoreFramework;
using PondHop.Core;

namespace Game.Tests.core;

public class EventManagerTests
{
    private readonly List<string> _calls = [];

    public EventManagerTests() => ProcessState.Reset();

    private sealed class Listener(string name)
    {
        public override string ToString() => name;
    }

    private Action<object?> Record(string name) => param => _calls.Add(param is null ? name : $"{name}:{param}");

    [Fact]
    public void PostEvent_RunsHandlersInAttachmentOrder_WithThePayload()
    {
        object a = new Listener("a"), b = new Listener("b"), c = new Listener("c");
        _eventManager.attachEvent(b, eventType.SCORE_ADD, Record("b"));
        _eventManager.attachEvent(a, eventType.SCORE_ADD, Record("a"));
        _eventManager.attachEvent(c, eventType.SCORE_ADD, Record("c"));
        _eventManager.attachEvent(a, eventType.SCORE_UPDATE, Record("other"));

        _eventManager.postEvent(eventType.SCORE_ADD, 5);
        _eventManager.postEvent(eventType.SCORE_ADD);

        Assert.Equal(["b:5", "a:5", "c:5", "b", "a", "c"], _calls);
    }

    [Fact]
    public void PostEvent_ReferencePayload_ReachesEveryHandlerAsTheSameInstance()
    {
        var payload = new List<int>();
        object? seenA = null, seenB = null;
        _eventManager.attachEvent(new Listener("a"), eventType.iPadLanded, p => seenA = p);
        _eventManager.attachEvent(new Listener("b"), eventType.iPadLanded, p => seenB = p);

        _eventManager.postEvent(eventType.iPadLanded, payload);

        Assert.Same(payload, seenA);
        Assert.Same(payload, seenB);
    }

    [Fact]
    public void AttachEvent_SameListenerTwice_KeepsTheFirstHandler()
    {
        var a = new Listener("a");
        _eventManager.attachEvent(a, eventType.GAME_FAILED, Record("first"));
        _eventManager.attachEvent(a, eventType.GAME_FAILED, Record("second"));

        _eventManager.postEvent(eventType.GAME_FAILED);

        Assert.Equal(["first"], _calls);
        Assert.Single(_eventManager.dictData[eventType.GAME_FAILED]);
    }

    [Fact]
    public void AttachEvent_DuringDispatch_NewListenerIsCalledInTheSameWalkAfterTheOthers()
    {
        var late = new Listener("late");
        _eventManager.attachEvent(new Listener("a"), eventType.RESTART_GAME, p =>
        {
            _calls.Add("a");
            _eventManager.attachEvent(late, eventType.RESTART_GAME, Record("late"));
        });
        _eventManager.attachEvent(new Listener("b"), eventType.RESTART_GAME, Record("b"));

        _eventManager.postEvent(eventType.RESTART_GAME);

        Assert.Equal(["a", "b", "late"], _calls);
    }

    [Fact]
    public void PostEvent_FromAHandler_RunsTheInnerEventToCompletionFirst()
    {
        _eventManager.attachEvent(new Listener("a"), eventType.iPadLanded, p =>
        {
            _calls.Add("landed-a");
            _eventManager.postEvent(eventType.SCORE_ADD, 2);
        });
        _eventManager.attachEvent(new Listener("b"), eventType.iPadLanded, Record("landed-b"));
        _eventManager.attachEvent(new Listener("s1"), eventType.SCORE_ADD, Record("score1"));
        _eventManager.attachEvent(new Listener("s2"), eventType.SCORE_ADD, Record("score2"));

        _eventManager.postEvent(eventType.iPadLanded);

        Assert.Equal(["landed-a", "score1:2", "score2:2", "landed-b"], _calls);
    }

    [Theory]
    [InlineData(eventType.COINS_ADD)]
    [InlineData(eventType.LPCOINS_GET)]
    [InlineData(eventType.iNULL)]
    [InlineData((eventType)99)]
    public void PostAndDetach_EventNobodyListensTo_DoNothing(eventType evt)
    {
        _eventManager.postEvent(evt, "payload");
        _eventManager.dettachEvent(new Listener("stranger"), evt);

        Assert.False(_eventManager.dictData.ContainsKey(evt));
    }

    [Fact]
    public void DettachEvent_UnknownListener_LeavesTheOthersRegistered()
    {
        _eventManager.attachEvent(new Listener("a"), eventType.SHOP_REFRESH, Record("a"));

        _eventManager.dettachEvent(new Listener("stranger"), eventType.SHOP_REFRESH);
        _eventManager.dettachEvent(null, eventType.SHOP_REFRESH);
        _eventManager.postEvent(eventType.SHOP_REFRESH);

        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void DettachEvent_RemovesOnlyThatEvent_AndKeepsTheEmptyList()
    {
        var a = new Listener("a");
        _eventManager.attachEvent(a, eventType.SCORE_ADD, Record("score"));
        _eventManager.attachEvent(a, eventType.GAME_FAILED, Record("failed"));

        _eventManager.dettachEvent(a, eventType.SCORE_ADD);
        _eventManager.postEvent(eventType.SCORE_ADD);
        _eventManager.postEvent(eventType.GAME_FAILED);

        Assert.Equal(["failed"], _calls);
        Assert.Empty(_eventManager.dictData[eventType.SCORE_ADD]);
    }

    [Fact]
    public void DettachEvent_ThenAttachAgain_MovesTheListenerToTheEndWithTheNewHandler()
    {
        var a = new Listener("a");
        _eventManager.attachEvent(a, eventType.ANIMAL_CHANGE, Record("a-old"));
        _eventManager.attachEvent(new Listener("b"), eventType.ANIMAL_CHANGE, Record("b"));

        _eventManager.dettachEvent(a, eventType.ANIMAL_CHANGE);
        _eventManager.attachEvent(a, eventType.ANIMAL_CHANGE, Record("a-new"));
        _eventManager.postEvent(eventType.ANIMAL_CHANGE);

        Assert.Equal(["b", "a-new"], _calls);
    }

    [Fact]
    public void DettachEvent_OfItselfDuringDispatch_DoesNotSkipTheNextListener()
    {
        // A listener that hides its object on an event detaches inside the walk.
        var a = new Listener("a");
        _eventManager.attachEvent(a, eventType.GAME_FAILED, p =>
        {
            _calls.Add("a");
            _eventManager.dettachEvent(a, eventType.GAME_FAILED);
        });
        _eventManager.attachEvent(new Listener("b"), eventType.GAME_FAILED, Record("b"));
        _eventManager.attachEvent(new Listener("c"), eventType.GAME_FAILED, Record("c"));

        _eventManager.postEvent(eventType.GAME_FAILED);
        _eventManager.postEvent(eventType.GAME_FAILED);

        Assert.Equal(["a", "b", "c", "b", "c"], _calls);
        Assert.Equal(2, _eventManager.dictData[eventType.GAME_FAILED].Count);
    }

    [Fact]
    public void DettachEvent_OfALaterListenerDuringDispatch_ThatListenerIsNotCalled()
    {
        var b = new Listener("b");
        _eventManager.attachEvent(new Listener("a"), eventType.GAME_FAILED, p =>
        {
            _calls.Add("a");
            _eventManager.dettachEvent(b, eventType.GAME_FAILED);
        });
        _eventManager.attachEvent(b, eventType.GAME_FAILED, Record("b"));
        _eventManager.attachEvent(new Listener("c"), eventType.GAME_FAILED, Record("c"));

        _eventManager.postEvent(eventType.GAME_FAILED);

        Assert.Equal(["a", "c"], _calls);
    }

    [Fact]
    public void DettachThenAttach_DuringDispatch_ListenerRunsOnceMoreAtTheEnd()
    {
        var a = new Listener("a");
        var rounds = 0;
        _eventManager.attachEvent(a, eventType.SCORE_UPDATE, p =>
        {
            _calls.Add("a");
            if (rounds++ > 0)
                return;
            _eventManager.dettachEvent(a, eventType.SCORE_UPDATE);
            _eventManager.attachEvent(a, eventType.SCORE_UPDATE, Record("a2"));
        });
        _eventManager.attachEvent(new Listener("b"), eventType.SCORE_UPDATE, Record("b"));

        _eventManager.postEvent(eventType.SCORE_UPDATE);
        _eventManager.postEvent(eventType.SCORE_UPDATE);

        Assert.Equal(["a", "b", "a2", "b", "a2"], _calls);
    }

    [Fact]
    public void PostEvent_HandlerThrows_PropagatesAndTheBusStaysUsable()
    {
        var a = new Listener("a");
        _eventManager.attachEvent(a, eventType.SCORE_ADD, p =>
        {
            _eventManager.dettachEvent(a, eventType.SCORE_ADD);
            throw new InvalidOperationException("boom");
        });
        _eventManager.attachEvent(new Listener("b"), eventType.SCORE_ADD, Record("b"));

        Assert.Throws<InvalidOperationException>(() => _eventManager.postEvent(eventType.SCORE_ADD));
        _eventManager.postEvent(eventType.SCORE_ADD);

        Assert.Equal(["b"], _calls);
        Assert.Single(_eventManager.dictData[eventType.SCORE_ADD]);
    }

    [Fact]
    public void AttachEvent_NullHandler_IsRegisteredButCallsNothing()
    {
        var a = new Listener("a");
        _eventManager.attachEvent(a, eventType.ON_AD_CLICK, null);
        _eventManager.attachEvent(a, eventType.ON_AD_CLICK, Record("dropped"));
        _eventManager.attachEvent(new Listener("b"), eventType.ON_AD_CLICK, Record("b"));

        _eventManager.postEvent(eventType.ON_AD_CLICK);

        Assert.Equal(["b"], _calls);
    }
}
