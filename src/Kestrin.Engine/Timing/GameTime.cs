namespace Kestrin.Engine.Timing;

/// <summary>Frame clock of one runtime: scaled and unscaled deltas, time scale and frame count.</summary>
public sealed class GameTime
{
    /// <summary>Length of the physics step in game seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Global multiplier of game time; 1 is normal speed.</summary>
    public float timeScale { get; set; } = 1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (follows the time scale).</summary>
    public double time { get; private set; }

    public double unscaledTime { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double realtimeSinceStartup { get; private set; }

    public int frameCount { get; private set; }

    /// <summary>The frame rate the host aims for.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Starts a new frame that lasted the given real seconds.</summary>
    public void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > 0.25f) realDelta = 0.25f; // a stalled frame must not teleport the game
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
        unscaledTime += realDelta;
        realtimeSinceStartup += realDelta;
        frameCount++;
    }
}
