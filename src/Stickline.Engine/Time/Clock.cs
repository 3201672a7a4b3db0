namespace Stickline.Engine;

/// <summary>Game time of one world: seconds since it started, advanced only by frame steps.</summary>
public sealed class Clock
{
    public float time { get; private set; }
    public float deltaTime { get; private set; }
    public int frameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt))
            dt = 0;
        deltaTime = dt;
        time += dt;
        frameCount++;
    }
}

/// <summary>The running world's clock.</summary>
public static class Time
{
    public static float time => World.Current.Time.time;
    public static float deltaTime => World.Current.Time.deltaTime;
    public static int frameCount => World.Current.Time.frameCount;
}

/// <summary>The running world's shared generator.</summary>
public static class Random
{
    /// <summary>Uniform integer in [min, max); <paramref name="min"/> itself when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : World.Current.Random.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)World.Current.Random.NextDouble() * (max - min);

    public static float value => (float)World.Current.Random.NextDouble();
}

/// <summary>The running world's log.</summary>
public static class Debug
{
    public static void Log(object? message) => World.Current.Log.Write(message?.ToString() ?? "Null");
}
