using System.Globalization;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The match's referee. Each time the towers' lives may have moved (an arrival, a growth step, the match's
/// start) it totals every faction's life and decides: won when the player holds all the life on the field,
/// lost when it holds none, on otherwise. A won or lost match is paused, stored and announced through
/// <see cref="MatchEvents"/>; the interface only shows the score and the result it reports. One per world.
/// </summary>
public sealed class MatchReferee
{
    public const string WinLog = "Bạn đã thắng";
    public const string LoseLog = "Bạn đã thua";
    public const string LevelLogPrefix = "Level gameplay ";

    private readonly World world;
    // Runs on every arrival: one table, cleared, and index loops over the faction lists (their enumerators are objects).
    private readonly float[] life = new float[Factions.Count];

    private MatchReferee(World world) => this.world = world;

    public static MatchReferee Of(World world) => world.Local(() => new MatchReferee(world));

    /// <summary>A match has started in this scene: from then on each arrival and growth step asks for a review.</summary>
    public bool scoringStarted;

    /// <summary>A faction's total life at the last review.</summary>
    public float LifeOf(FactionType faction) => life[(int)faction];

    /// <summary>The life every faction but the neutral one holds, at the last review.</summary>
    public float sum { get; private set; }

    /// <summary>No opponent holds any life, at the last review.</summary>
    public bool opponentsEmpty { get; private set; }

    /// <summary>The player's share of the life that decides (undefined when there is none), at the last review.</summary>
    public float playerShare { get; private set; } = float.NaN;

    /// <summary>The totals are new: the score can be shown (before the match's end, if this review ends it).</summary>
    public event Action? Scored;

    /// <summary>The match was won (true) or lost (false), after its events were raised.</summary>
    public event Action<bool>? Decided;

    /// <summary>Totals the lives and decides the match; only while a match runs.</summary>
    public void Review()
    {
        var lm = LevelManager.Of(world);
        if (lm.gameState != GameState.Gameplay)
            return;
        var level = GameManager.Of(world).levelGame;
        float total = 0;
        Array.Clear(life);
        if (level is not null)
        {
            foreach (var b in level.Buildings())
            {
                if (b.type != FactionType.Neutral)
                    total += b.life;
                if (Factions.Known(b.type))
                    life[(int)b.type] += b.life;
            }
        }
        sum = total;
        var empty = true;
        var all = Factions.All;
        for (var i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (f.opponent && life[(int)f.type] != 0)
                empty = false;
        }
        opponentsEmpty = empty;
        var player = life[(int)FactionType.Player];
        var neutral = life[(int)FactionType.Neutral];
        // With every opponent gone the neutral towers' life still stands between the player and the win.
        var divisor = empty ? total + neutral : total;
        playerShare = divisor == 0 ? float.NaN : MathX.Clamp01(player / divisor);
        Scored?.Invoke();
        Judge(playerShare);
    }

    /// <summary>Win at a whole share, loss at none; an undefined share (nothing holds life) lets the match go on.</summary>
    private void Judge(float share)
    {
        var won = share >= 1;
        var lost = share <= 0;
        if (!won && !lost)
            return;
        var gm = GameManager.Of(world);
        var lm = LevelManager.Of(world);
        gm.flow.Pause();
        var custom = CustomPlay.Of(world);
        if (won && custom.Active)
        {
            // Coins and the custom counts; the campaign's level, stars and background stay as they are.
            lm.gameState = GameState.Win;
            Debug.Log(WinLog);
            var stats = MatchStats.Of(world);
            stats.Finish(won: true);
            var stars = StarRules.Earned(true, stats.towersLost, stats.seconds, gm.levelGame?.parSeconds ?? float.PositiveInfinity);
            var outcome = custom.RecordWin(lm, stars);
            MatchFlow.SaveWin(world, outcome.reward);
            MatchEvents.Of(world).Raise(MatchEvents.Kind.Won);
        }
        else if (won)
        {
            lm.gameState = GameState.Win;
            Debug.Log(WinLog);
            var stats = MatchStats.Of(world);
            stats.Finish(won: true);
            var stars = StarRules.Earned(true, stats.towersLost, stats.seconds, gm.levelGame?.parSeconds ?? float.PositiveInfinity);
            // Only a win of the furthest level re-arms the background: an old level ten won again must
            // not let the furthest one's background move on a second time.
            if (lm.level % 10 == 0 && lm.level >= lm.Reached)
                (gm.environmentMap ?? EnvironmentMap.Of(world)).RearmAdvance();
            var outcome = LevelProgress.RecordWin(lm, stars);
            lm.level = LevelManager.NextLevel(lm.level);
            Debug.Log(LevelLogPrefix + lm.level.ToString(CultureInfo.InvariantCulture));
            // The raised level, the re-armed background and the reward go into one save: a game closed
            // on the win panel neither loses the reward nor skips a background at its next start.
            MatchFlow.SaveWin(world, outcome.reward);
            MatchEvents.Of(world).Raise(MatchEvents.Kind.Won);
        }
        else
        {
            lm.gameState = GameState.Lose;
            MatchStats.Of(world).Finish(won: false);
            if (custom.Active)
            {
                custom.RecordLoss();
                PlayerPrefs.Save();
            }
            Debug.Log(LoseLog);
            MatchEvents.Of(world).Raise(MatchEvents.Kind.Lost);
        }
        Decided?.Invoke(won);
    }
}
