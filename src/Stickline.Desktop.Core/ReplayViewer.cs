namespace Stickline.Desktop;

/// <summary>What the player asks of a replay being watched.</summary>
public enum ReplayControl
{
    None,
    Pause,
    Faster,
    Slower,
    Leave,
}

/// <summary>
/// The replay viewer's controls, apart from the window: paused or playing, its speed (1×, 2×, 4×, 8×, over
/// the speed the match was played at), leaving, and how far the record has played.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly int[] Speeds = { 1, 2, 4, 8 };

    private int speedIndex;

    public bool Paused { get; private set; }

    public bool Leaving { get; private set; }

    public int Speed => Speeds[speedIndex];

    public void Apply(ReplayControl control)
    {
        switch (control)
        {
            case ReplayControl.Pause:
                Paused = !Paused;
                break;
            case ReplayControl.Faster:
                speedIndex = Math.Min(Speeds.Length - 1, speedIndex + 1);
                break;
            case ReplayControl.Slower:
                speedIndex = Math.Max(0, speedIndex - 1);
                break;
            case ReplayControl.Leave:
                Leaving = true;
                break;
        }
    }

    /// <summary>Recorded frames to play for one step of the window: none while paused, else the match's own steps times the speed.</summary>
    public int StepsFor(int matchSteps) => Paused ? 0 : Speed * Math.Max(1, matchSteps);

    /// <summary>The share played of the frames from <paramref name="from"/> to <paramref name="to"/>, 0 to 1.</summary>
    public static float Progress(long played, long from, long to) =>
        to <= from ? 1 : Math.Clamp((float)(played - from) / (to - from), 0, 1);

    /// <summary>The banner's state line: the end, paused, or the speed it plays at.</summary>
    public string State(bool finished) =>
        finished ? "THE END" : Paused ? "PAUSED" : "PLAYING " + Speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
}
