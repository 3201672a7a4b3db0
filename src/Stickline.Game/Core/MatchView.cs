using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// What the match's own code asks of the interface beside <see cref="MatchEvents"/>: the rules raise these and
/// never touch a panel; the main canvas and the UI manager subscribe. One per world.
/// </summary>
public sealed class MatchView
{
    public static MatchView Of(World world) => world.Local(static () => new MatchView());

    /// <summary>The first frame has read the coin balance: the home panel shows it.</summary>
    public event Action? CoinsRead;

    /// <summary>The application went away while a match ran: the pause panel goes over it, as its button would.</summary>
    public event Action? AwayWhileRunning;

    /// <summary>The faction colours changed: the score bars take them.</summary>
    public event Action? PaletteChanged;

    /// <summary>MOVE ON takes the player past the lost level: the lose panel goes.</summary>
    public event Action? MovingOn;

    /// <summary>The parked map is to be played now (a custom or daily match): the canvas starts it.</summary>
    public event Action? PlayRequested;

    public void RaiseCoinsRead() => CoinsRead?.Invoke();

    public void RaiseAwayWhileRunning() => AwayWhileRunning?.Invoke();

    public void RaisePaletteChanged() => PaletteChanged?.Invoke();

    public void RaiseMovingOn() => MovingOn?.Invoke();

    public void RaisePlayRequested() => PlayRequested?.Invoke();
}
