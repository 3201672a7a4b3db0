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
        if (Versus)
            JudgeVersus(level);
        else
            Judge(playerShare);
    }

    // ---- versus ----------------------------------------------------------------------------------

    /// <summary>
    /// The match is a versus match: a faction holding no tower and no stickman is out, the others play on,
    /// and the last faction left wins. Set before the match's first step, on every peer alike.
    /// </summary>
    public bool Versus { get; set; }

    private readonly List<FactionType> fallen = new();
    // The factions holding towers at the match's first review, one bit each; those that fell since.
    private int inPlay;
    private int outMask;
    private readonly int[] towersHeld = new int[Factions.Count];

    /// <summary>The factions that hold towers when the match starts, one bit each; 0 before the first review.</summary>
    public int FactionsInPlay => inPlay;

    /// <summary>The factions out, in the order they fell.</summary>
    public IReadOnlyList<FactionType> Fallen => fallen;

    /// <summary>The versus match was decided: one faction left (or none, which is a draw).</summary>
    public bool VersusDecided { get; private set; }

    /// <summary>The last faction left once decided; null while it goes on, or for a draw.</summary>
    public FactionType? Winner { get; private set; }

    public bool IsOut(FactionType faction) => Factions.Known(faction) && (outMask & (1 << (int)faction)) != 0;

    /// <summary>
    /// Who won: the last faction left, or, while several are left (a match stopped at its time limit), the one
    /// holding the most life at the last review; null for a draw or before the first review.
    /// </summary>
    public FactionType? Leader()
    {
        if (VersusDecided)
            return Winner;
        FactionType? best = null;
        var most = float.NegativeInfinity;
        var tie = false;
        for (var f = 0; f < Factions.Count; f++)
        {
            if ((inPlay & (1 << f)) == 0 || (outMask & (1 << f)) != 0)
                continue;
            if (life[f] > most)
            {
                (best, most, tie) = ((FactionType)f, life[f], false);
            }
            else if (life[f] == most)
                tie = true;
        }
        return tie ? null : best;
    }

    private void JudgeVersus(LevelGameplay? level)
    {
        if (level is null || VersusDecided)
            return;
        Array.Clear(towersHeld);
        foreach (var b in level.Buildings())
            if (Factions.Known(b.type) && b.type != FactionType.Neutral)
                towersHeld[(int)b.type]++;
        if (inPlay == 0)
        {
            for (var f = 0; f < towersHeld.Length; f++)
                if (towersHeld[f] > 0)
                    inPlay |= 1 << f;
            return;
        }
        var left = inPlay & ~outMask;
        // Only a faction without a tower can have fallen; its stickmen still walking may yet take one.
        List<StickmanController>? walking = null;
        for (var f = 0; f < towersHeld.Length; f++)
        {
            if ((left & (1 << f)) == 0 || towersHeld[f] > 0)
                continue;
            walking ??= world.FindObjectsOfType<StickmanController>();
            if (walking.Exists(s => (int)s.type == f && s.isOnItsWay && !s.hasFallen))
                continue;
            outMask |= 1 << f;
            left &= ~(1 << f);
            fallen.Add((FactionType)f);
            Debug.Log($"{VersusOutLog}{(FactionType)f} at frame {world.Time.frameCount.ToString(CultureInfo.InvariantCulture)}");
        }
        if (System.Numerics.BitOperations.PopCount((uint)left) > 1)
            return;
        VersusDecided = true;
        Winner = left == 0 ? null : (FactionType)System.Numerics.BitOperations.TrailingZeroCount(left);
        // The end of everyone's match, alike on every peer: the state is blue's (won when blue is the last
        // faction left), as the report has always told it, and nothing of the campaign moves or pays.
        var won = Winner == FactionType.Player;
        var lm = LevelManager.Of(world);
        GameManager.Of(world).flow.Pause();
        lm.gameState = won ? GameState.Win : GameState.Lose;
        MatchStats.Of(world).Finish(won);
        Debug.Log(Winner is { } w ? $"{VersusWinLog}{w}" : VersusDrawLog);
        MatchEvents.Of(world).Raise(won ? MatchEvents.Kind.Won : MatchEvents.Kind.Lost);
        Decided?.Invoke(won);
    }

    public const string VersusOutLog = "versus: out: ";
    public const string VersusWinLog = "versus: the last faction left wins: ";
    public const string VersusDrawLog = "versus: no faction is left: a draw";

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
