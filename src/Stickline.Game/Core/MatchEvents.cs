using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// What happens to a match, raised where its state changes: started (play, next level or restart), paused,
/// resumed, won, lost, and left for home. One set per world.
/// </summary>
public sealed class MatchEvents
{
    public enum Kind
    {
        Started,
        Paused,
        Resumed,
        Won,
        Lost,
        Left,
    }

    /// <summary>Every event, for whoever wants them all.</summary>
    public event Action<Kind>? Raised;

    public event Action? Started;
    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Won;
    public event Action? Lost;
    public event Action? Left;

    /// <summary>A tower changed hands (taken by stickmen, or burnt neutral): the tower, its faction before and after.</summary>
    public event Action<BuildingController, FactionType, FactionType>? TowerChanged;

    /// <summary>A line released a stickman of this faction.</summary>
    public event Action<FactionType>? StickmanSent;

    /// <summary>A stickman of this faction fell in a fight.</summary>
    public event Action<FactionType>? StickmanFell;

    /// <summary>A line was laid between two towers: its origin's faction.</summary>
    public event Action<FactionType>? LineLaid;

    /// <summary>A line was cut (by the finger or a blade): its origin's faction.</summary>
    public event Action<FactionType>? LineCut;

    public void RaiseLineLaid(FactionType origin) => LineLaid?.Invoke(origin);

    public void RaiseLineCut(FactionType origin) => LineCut?.Invoke(origin);

    public void RaiseTowerChanged(BuildingController tower, FactionType from, FactionType to)
    {
        if (from != to)
            TowerChanged?.Invoke(tower, from, to);
    }

    public void RaiseStickmanSent(FactionType faction) => StickmanSent?.Invoke(faction);

    public void RaiseStickmanFell(FactionType faction) => StickmanFell?.Invoke(faction);

    /// <summary>The events of the running world.</summary>
    public static MatchEvents Current => World.Current.Local(static () => new MatchEvents());

    public static MatchEvents Of(World world) => world.Local(static () => new MatchEvents());

    public void Raise(Kind kind)
    {
        var single = kind switch
        {
            Kind.Started => Started,
            Kind.Paused => Paused,
            Kind.Resumed => Resumed,
            Kind.Won => Won,
            Kind.Lost => Lost,
            _ => Left,
        };
        single?.Invoke();
        Raised?.Invoke(kind);
    }
}
