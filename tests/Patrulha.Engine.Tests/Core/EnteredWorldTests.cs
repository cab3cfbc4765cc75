/*
 * Checks which world engine calls act on: none until one is entered or stepped, the innermost
 * entered one after that, and the outer one again when the inner scope is disposed. Each test body
 * runs through OnFreshThread, which hands its result or its failure back to the test's thread.
 * Making a TestWorld alone must leave World.HasCurrent false.
 */
using System.Runtime.ExceptionServices;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

/// <summary>Under test only an entered (or stepped) world is current: the last world made is never taken for it.</summary>
public class EnteredWorldTests
{
    /// <summary>
    /// Attribute arguments cannot hold delegates, so the theory passes a key and looks the action
    /// up here. A new row needs an entry in both places, under the same text.
    /// </summary>
    static readonly Dictionary<string, Action> Reads = new()
    {
        ["the current world"] = () => _ = World.Current,
        ["a new object"] = () => _ = new GameObject("stray"),
        ["the clock"] = () => _ = Time.time,
        ["a find by path"] = () => _ = GameObject.Find("Canvas"),
        ["a stored preference"] = () => _ = PlayerPrefs.GetString("PLAYERNAME2"),
        ["a scene load"] = () => SceneManager.LoadScene(0),
    };

    [Theory]
    [InlineData("the current world")]
    [InlineData("a new object")]
    [InlineData("the clock")]
    [InlineData("a find by path")]
    [InlineData("a stored preference")]
    [InlineData("a scene load")]
    public void Reading_the_engine_with_no_world_entered_throws_and_says_how_to_enter_one(string read)
    {
        var thrown = OnFreshThread(() =>
        {
            // A world exists: before, the read would have quietly found it.
            _ = new TestWorld();
            // The exception is returned as a value, so the thread ends normally and the asserts
            // below inspect it.
            return Record.Exception(Reads[read]);
        });
        var e = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("world.Enter()", e.Message);
    }

    [Fact]
    public void Making_a_world_does_not_enter_it_and_an_entered_world_is_the_one_read_even_when_another_was_made_after()
    {
        OnFreshThread(() =>
        {
            var first = new TestWorld();
            Assert.False(World.HasCurrent);
            var second = new TestWorld();
            using (first.World.Enter())
            {
                Assert.Same(first.World, World.Current);
                _ = new GameObject("here");
                // Nested scopes work as a stack: disposing the inner one brings back first, not an
                // empty state.
                using (second.World.Enter()) Assert.Same(second.World, World.Current);
                Assert.Same(first.World, World.Current);
            }
            Assert.NotNull(first.World.Find("here"));
            Assert.Null(second.World.Find("here"));
            Assert.False(World.HasCurrent);
            return 0;
        });
    }

    [Fact]
    public void A_step_makes_its_world_current_for_the_frame_only()
    {
        OnFreshThread(() =>
        {
            var tw = new TestWorld();
            World? seen = null;
            // The posted action runs inside Step, and nothing has entered the world here, so what
            // it sees was made current by Step itself.
            tw.World.Post(() => seen = World.Current);
            tw.World.Step(0.02f);
            Assert.Same(tw.World, seen);
            Assert.False(World.HasCurrent);
            return 0;
        });
    }

    // A thread of its own: no scope some other test left open on a pooled thread can make a world current here.
    static T OnFreshThread<T>(Func<T> body)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            // An exception left unhandled on a thread of our own would end the test process. It is
            // captured here and rethrown after Join with its stack trace kept, so a failed assert
            // in the body fails the right test.
            try { result = body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }
}
