namespace Heist.Platform.Core;

/// <summary>
/// The clocks of the world. Game time advances by the real frame time times <see cref="TimeScale"/>; at
/// scale 0, or while the world is <see cref="Held"/>, the frame time is 0, so game-time waits, timers and physics
/// steps stand still. Real time always runs.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game time.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>A long stall (a debugger, a slow disk) is not replayed as many physics steps at once.</summary>
    public const float MaxFrameTime = 0.25f;

    private float _timeScale = 1f;

    /// <summary>Frame time in game seconds; inside a physics step it is the step length.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => PhysicsStep;
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; internal set; }
    public float RealTime => (float)RealTimeAsDouble;
    public double RealTimeAsDouble { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// While set, game time stands still whatever the scale, as a phone's game does beneath a full-screen ad: the
    /// platform sets it while one covers the game. It leaves <see cref="TimeScale"/> as the game set it, so the
    /// game's own pause and resume go on as before, and waits in real time still run.
    /// </summary>
    public bool Held { get; internal set; }

    /// <summary>Frames per second the host aims for; the headless host ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
