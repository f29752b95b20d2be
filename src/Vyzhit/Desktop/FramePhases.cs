using System.Diagnostics;

namespace Vyzhit.Desktop;

/// <summary>
/// Where the last frame's time went, in stopwatch ticks: reading input, the game (its frame and fixed steps), drawing
/// the world, drawing the interface and presenting. The graphics driver may still be filling pixels when a draw call
/// returns; with <see cref="Synchronous"/> each drawing phase waits for the driver to finish, so its figure includes
/// the pixels it drew (slower overall: for finding the cost, not for the frame figure).
/// </summary>
internal struct FramePhases
{
    public long Input, Game, World, Interface, Present;

    /// <summary>Bytes the drawing allocated on this thread (world, interface and presenting).</summary>
    public long DrawBytes;

    public static bool Synchronous;

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Ticks since <paramref name="mark"/>, and moves the mark to now (after waiting for the driver when synchronous).</summary>
    public static long Lap(ref long mark, bool drawing = false)
    {
        if (drawing && Synchronous) GlCommands.Finish();
        var now = Stopwatch.GetTimestamp();
        var t = now - mark;
        mark = now;
        return t;
    }
}
