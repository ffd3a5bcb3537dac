/*
 * Pins down how EventCenter adds, removes and calls listeners, and the exact text of its errors.
 * Listeners append to the calls list, so one comparison shows who ran, in what order and with
 * which arguments. The table of listeners is static and outlives a test, so it is cleared before
 * and after each one. Several tests broadcast after a failed call to prove that the failure left
 * the table as it was.
 */
using Quillmere.Game.Events;

namespace Quillmere.Tests.Game.Events;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// listener table belongs to the whole process.
/// </summary>
[Collection(ProcessGlobals.Name)]
public sealed class EventCenterTests : IDisposable
{
    private readonly List<string> calls = new();

    public EventCenterTests() => EventCenter.ClearForTests();

    public void Dispose() => EventCenter.ClearForTests();

    private void First() => calls.Add("first");
    private void Second() => calls.Add("second");
    private void Score(int score) => calls.Add($"score {score}");
    private void Pair(int a, string b) => calls.Add($"pair {a} {b}");
    private void Five(int a, int b, int c, int d, int e) => calls.Add($"five {a + b + c + d + e}");

    [Theory]
    [InlineData(EventType.OnLeaderBoardClick)]
    [InlineData(EventType.ShakeBtnClick)]
    public void BroadcastOfAnUnknownCodeDoesNothing(EventType code)
    {
        EventCenter.Broadcast(code);
        EventCenter.Broadcast(code, 3);
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenersRunInOrderOfAdditionAndTwiceWhenAddedTwice()
    {
        EventCenter.AddListener(EventType.StartGame, First);
        EventCenter.AddListener(EventType.StartGame, Second);
        EventCenter.AddListener(EventType.StartGame, First);

        EventCenter.Broadcast(EventType.StartGame);

        Assert.Equal(new[] { "first", "second", "first" }, calls);
    }

    /// <summary>
    /// The fresh delegate is a different object with the same target and method, so removal must go
    /// by equality, not by reference. Taking the last match from first, second, first leaves first,
    /// second; taking the first match would leave second, first.
    /// </summary>
    [Fact]
    public void RemovalTakesTheLastOccurrenceOfAListenerBuiltAfresh()
    {
        EventCenter.AddListener(EventType.StartGame, First);
        EventCenter.AddListener(EventType.StartGame, Second);
        EventCenter.AddListener(EventType.StartGame, First);

        EventCenter.RemoveListener(EventType.StartGame, new CallBack(First));
        EventCenter.Broadcast(EventType.StartGame);

        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void TheLastRemovalTakesTheCodeOutOfTheTable()
    {
        EventCenter.AddListener(EventType.StartGame, First);
        EventCenter.RemoveListener(EventType.StartGame, First);

        EventCenter.Broadcast(EventType.StartGame);
        // A second removal throws because the code itself is gone. If an empty entry had stayed
        // behind, removal would not report a missing code.
        var error = Assert.Throws<Exception>(() => EventCenter.RemoveListener(EventType.StartGame, First));

        Assert.Empty(calls);
        Assert.Equal("移除监听错误：没有事件码StartGame", error.Message);
    }

    /// <summary>
    /// Unlike a missing code or a wrong delegate type, a listener that was never added is ignored
    /// without an error, as long as the code has a list of that type.
    /// </summary>
    [Fact]
    public void RemovingAnAbsentListenerOfTheRightTypeChangesNothing()
    {
        EventCenter.AddListener(EventType.StartGame, First);

        EventCenter.RemoveListener(EventType.StartGame, Second);
        EventCenter.Broadcast(EventType.StartGame);

        Assert.Equal(new[] { "first" }, calls);
    }

    /// <summary>
    /// The first listener fixes the delegate type for its code. An int listener is then refused,
    /// and the broadcast without arguments still reaches the first one.
    /// </summary>
    [Fact]
    public void AddingAnotherListenerTypeFailsAndKeepsTheList()
    {
        EventCenter.AddListener(EventType.PlayerRevie, First);

        var error = Assert.Throws<Exception>(() => EventCenter.AddListener<int>(EventType.PlayerRevie, Score));
        EventCenter.Broadcast(EventType.PlayerRevie);

        Assert.Equal("尝试为事件PlayerRevie添加不同类型的委托，当前事件所对应的委托是CallBack，要添加的委托类型为CallBack<Int32>", error.Message);
        Assert.Equal(new[] { "first" }, calls);
    }

    /// <summary>
    /// The type is checked before any call, so a mismatch throws with the calls list still empty.
    /// </summary>
    [Fact]
    public void BroadcastWithOtherArgumentsFailsAndCallsNoOne()
    {
        EventCenter.AddListener(EventType.PlayerRevie, First);

        var error = Assert.Throws<Exception>(() => EventCenter.Broadcast(EventType.PlayerRevie, 5));

        Assert.Equal("广播事件错误：事件PlayerRevie对应委托具有不同的类型", error.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void RemovingAnotherListenerTypeFailsAndKeepsTheList()
    {
        EventCenter.AddListener<int>(EventType.PlayerDie, Score);

        var error = Assert.Throws<Exception>(() => EventCenter.RemoveListener(EventType.PlayerDie, First));
        EventCenter.Broadcast(EventType.PlayerDie, 4);

        Assert.Equal("移除监听错误：尝试为事件PlayerDie移除不同类型的委托，当前委托类型为CallBack<Int32>，要移除的委托类型为CallBack", error.Message);
        Assert.Equal(new[] { "score 4" }, calls);
    }

    /// <summary>
    /// The five numbers are recorded as their sum, so 1 to 5 gives 15.
    /// </summary>
    [Fact]
    public void ListenerTypesWithArgumentsCarryThem()
    {
        EventCenter.AddListener<int>(EventType.UpdateGameScore, Score);
        EventCenter.AddListener<int, string>(EventType.EndGame, Pair);
        EventCenter.AddListener<int, int, int, int, int>(EventType.KillEnemy, Five);

        EventCenter.Broadcast(EventType.UpdateGameScore, 7);
        EventCenter.Broadcast(EventType.EndGame, 1, "b");
        EventCenter.Broadcast(EventType.KillEnemy, 1, 2, 3, 4, 5);

        Assert.Equal(new[] { "score 7", "pair 1 b", "five 15" }, calls);
    }

    /// <summary>
    /// A listener added during a broadcast waits for the next one. The adder ran once, so after its
    /// removal exactly one Second is left to be called.
    /// </summary>
    [Fact]
    public void ABroadcastCallsTheListWithWhichItBegan()
    {
        void AddsAnother()
        {
            calls.Add("adder");
            EventCenter.AddListener(EventType.StartGame, Second);
        }

        EventCenter.AddListener(EventType.StartGame, AddsAnother);
        EventCenter.Broadcast(EventType.StartGame);
        Assert.Equal(new[] { "adder" }, calls);

        calls.Clear();
        EventCenter.RemoveListener(EventType.StartGame, AddsAnother);
        EventCenter.Broadcast(EventType.StartGame);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void ANullListenerIsRefusedAndLeavesNoEmptyCodeBehind()
    {
        // The cast picks the overload without arguments, as a bare null does not say which
        // delegate type is meant. The removal below must throw, which shows that the refused call
        // did not register the code.
        Assert.Throws<ArgumentNullException>(() => EventCenter.AddListener(EventType.StartGame, (CallBack)null!));

        EventCenter.Broadcast(EventType.StartGame);
        Assert.Throws<Exception>(() => EventCenter.RemoveListener(EventType.StartGame, First));
    }
}
