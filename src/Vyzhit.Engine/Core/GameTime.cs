namespace Vyzhit.Engine;

/// <summary>Game clock. Scaled by <see cref="TimeScale"/>; 0 pauses (no fixed steps, frame time 0).</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Length of the current frame, or the fixed step while fixed-step hooks run.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The frame's real length, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Scaled game time since the runtime started, in seconds.</summary>
    public double Now { get; internal set; }

    /// <summary>Real time since the runtime started, in seconds.</summary>
    public double RealNow { get; internal set; }

    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>At most this many fixed steps per frame, so a long stall does not spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}
