using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A way past a level that stops the player: after <see cref="LossesBeforeOffer"/> losses in a row of the
/// furthest level, the lose panel offers MOVE ON, which opens the next level without stars or coins. The
/// losses are stored as "FurthestLosses"; a win of the furthest level, or moving on, clears them. Old
/// levels lost again count for nothing.
/// </summary>
public sealed class MoveOnOffer
{
    public const string LossesKey = "FurthestLosses";
    public const int LossesBeforeOffer = 3;
    public const string MovedOnLog = "Moved on past level ";

    private readonly World world;
    private bool lostFurthest;

    private MoveOnOffer(World world)
    {
        this.world = world;
        var events = MatchEvents.Of(world);
        events.Lost += OnLost;
        events.Won += OnWon;
        events.Started += () => lostFurthest = false;
    }

    public static MoveOnOffer Of(World world) => world.Local(() => new MoveOnOffer(world));

    /// <summary>Losses in a row of the furthest level, as stored.</summary>
    public int Losses => Math.Max(0, world.Prefs.GetInt(LossesKey));

    /// <summary>The match just lost was the furthest level's, lost often enough for the offer.</summary>
    public bool Offered => lostFurthest && Losses >= LossesBeforeOffer && LevelManager.Of(world).level < int.MaxValue;

    private void OnLost()
    {
        var lm = LevelManager.Of(world);
        // A custom match leaves the campaign's level where it is: its losses are not the furthest level's.
        lostFurthest = lm.level >= lm.Reached && !CustomPlay.Of(world).Active;
        if (!lostFurthest)
            return;
        world.Prefs.SetInt(LossesKey, Losses + 1);
        world.Prefs.Save();
    }

    private void OnWon()
    {
        lostFurthest = false;
        // The win has raised the level in play already: it was the furthest when it is now the furthest.
        var lm = LevelManager.Of(world);
        if (lm.level >= lm.Reached && !CustomPlay.Of(world).Active && world.Prefs.HasKey(LossesKey))
        {
            world.Prefs.DeleteKey(LossesKey);
            world.Prefs.Save();
        }
    }

    /// <summary>MOVE ON: the next level becomes the furthest, stored at once, and is played. False when not offered.</summary>
    public bool MoveOn()
    {
        if (!Offered)
            return false;
        var lm = LevelManager.Of(world);
        var past = lm.level;
        var next = LevelManager.NextLevel(past);
        lm.furthestLevel = next;
        lostFurthest = false;
        world.Prefs.DeleteKey(LossesKey);
        MatchFlow.SetUpExit(world);
        world.Log.Write(MovedOnLog + past.ToString(CultureInfo.InvariantCulture));
        MatchView.Of(world).RaiseMovingOn();
        GameSession.PlayLevel(world, next);
        return true;
    }
}
