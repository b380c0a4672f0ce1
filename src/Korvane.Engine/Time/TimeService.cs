namespace Korvane.Engine;

/// <summary>
/// Frame time, physics step time, scaled and real time and the global time scale. Scaled time
/// stops at time scale 0; real time never does. Inside FixedUpdate, DeltaTime is the step.
/// </summary>
public sealed class TimeService
{
    /// <summary>Game time of one physics step.</summary>
    public const float FixedStep = 0.02f;

    float timeScale = 1f;
    internal bool inFixedStep;
    double scaled, real;
    Func<DateTime> clock = () => DateTime.Now;

    /// <summary>Longest frame the game advances by; a stall of seconds must not teleport anyone.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public float DeltaTime => inFixedStep ? FixedStep : ScaledFrameDelta;
    public float ScaledFrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public float Time => (float)scaled;
    public double TimeAsDouble => scaled;
    public float RealtimeSinceStartup => (float)real;
    public double RealtimeAsDouble => real;
    public long FrameCount { get; private set; }

    /// <summary>Today's date from the injectable clock.</summary>
    public DateTime Today => clock().Date;
    public DateTime Now => clock();

    /// <summary>Replace the wall clock (tests travel in time with it).</summary>
    public void SetClock(Func<DateTime> now) => clock = now;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = Math.Min(realDelta, MaximumDeltaTime);
        ScaledFrameDelta = UnscaledDeltaTime * timeScale;
        real += realDelta;
    }

    internal void AdvanceScaled() => scaled += ScaledFrameDelta;
    internal void EndFrame() => FrameCount++;
}
