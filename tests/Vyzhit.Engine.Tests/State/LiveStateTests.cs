/*
 * Checks that LiveState.Reset puts the [Live] static fields of an assembly back to their defaults
 * and then runs its [LiveReset] method. LiveFixture holds the marked fields, and its hook leaves
 * traces in unmarked ones, which a reset does not touch. The first test dirties the fields, resets
 * and reads both kinds back; the second covers an assembly with no marked fields. The state is
 * static, so hook calls are compared with a count taken beforehand.
 */
using System.Reflection;

namespace Vyzhit.Engine.Tests.State;

// Fixture classes: the only [Live] fields of this test assembly.
public static class LiveFixture
{
    [Live] public static int Count;
    [Live] public static float Level;
    [Live] public static bool Flag;
    [Live] public static string? Name;
    [Live] internal static object? Reference;
    /// <summary>
    /// Private, so it proves that the reset reaches non-public fields; the test gets at it through
    /// Hidden.
    /// </summary>
    [Live] static long hidden;
    public static int NotLive = 5;
    public static int HookCalls;
    public static int CountSeenByHook;

    public static long Hidden { get => hidden; set => hidden = value; }

    [LiveReset]
    static void AfterReset()
    {
        HookCalls++;
        CountSeenByHook = Count;
        Reference = new object(); // the one value created at start-up
    }

    public class Nested
    {
        [Live] public static int Inner;
    }
}

public class LiveStateTests
{
    [Fact]
    public void Reset_returns_every_live_field_to_its_default_and_runs_the_hook()
    {
        Assembly me = typeof(LiveStateTests).Assembly;
        LiveFixture.Count = 3;
        LiveFixture.Level = 2.5f;
        LiveFixture.Flag = true;
        LiveFixture.Name = "x";
        LiveFixture.Hidden = 9;
        LiveFixture.NotLive = 6;
        LiveFixture.Nested.Inner = 4;
        int calls = LiveFixture.HookCalls;

        LiveState.Reset(me);

        Assert.Equal(0, LiveFixture.Count);
        Assert.Equal(0f, LiveFixture.Level);
        Assert.False(LiveFixture.Flag);
        Assert.Null(LiveFixture.Name);
        Assert.Equal(0, LiveFixture.Hidden);
        Assert.Equal(0, LiveFixture.Nested.Inner);
        Assert.Equal(6, LiveFixture.NotLive);
        Assert.Equal(calls + 1, LiveFixture.HookCalls);
        Assert.Equal(0, LiveFixture.CountSeenByHook); // the hook runs after the fields were reset
        Assert.NotNull(LiveFixture.Reference);

        object first = LiveFixture.Reference!;
        LiveState.Reset(me);
        Assert.NotSame(first, LiveFixture.Reference);
        // The seven are Count, Level, Flag, Name, Reference, hidden and Nested.Inner; marking
        // another field in this assembly changes the number.
        Assert.Equal(7, LiveState.FieldsOf(me).Count);
    }

    [Fact]
    public void Assembly_without_live_fields_is_fine()
    {
        LiveState.Reset(typeof(object).Assembly);
        LiveState.Reset();
        Assert.Empty(LiveState.FieldsOf(typeof(object).Assembly));
    }
}
