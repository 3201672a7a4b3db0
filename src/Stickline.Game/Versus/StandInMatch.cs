/*
 * Plays a small tower match whose state follows entirely from the seed, the faction count and the
 * order of calls made on it. Apply checks a command and changes lines, towers, pause or speed at
 * once; Step then moves strength along the lines, adds growth and lets computer factions choose a
 * line. Digest folds that state into one number for comparing peers. Setup and powers draw from
 * one shared random state, so peers must make the same calls in the same order to stay equal.
 */
namespace Stickline.Game.Versus;

/// <summary>
/// A small deterministic match for the lockstep to run until the real one is wired in: towers with owners
/// and strengths, lines that carry strength every step, two powers and a computer player. Whole numbers
/// only, so every system agrees on its digest.
/// </summary>
public sealed class StandInMatch : ILockstepMatch
{
    public const int Towers = 16;
    /// <summary>
    /// Lies above every faction index, so no faction matches it in an ownership test.
    /// </summary>
    private const int Neutral = 255;
    private readonly int[] owner = new int[Towers];
    private readonly int[] strength = new int[Towers];
    /// <summary>
    /// The tower each line feeds, or -1 for no line; a tower has at most one, so laying another
    /// replaces it.
    /// </summary>
    private readonly int[] lineTarget = new int[Towers];
    private readonly bool[] computer;
    private uint random;

    public StandInMatch(int factions, int seed)
    {
        if (factions is < 2 or > LockstepLimits.MaxFactions)
            throw new ArgumentOutOfRangeException(nameof(factions));
        FactionCount = factions;
        computer = new bool[factions];
        random = (uint)seed * 2654435761u + 1;
        for (var t = 0; t < Towers; t++)
        {
            owner[t] = t < factions ? t : Neutral;
            // One draw per tower in index order, giving 10 to 29; changing the number or order of
            // draws changes every later one.
            strength[t] = 10 + (int)(Next() % 20);
            lineTarget[t] = -1;
        }
    }

    public int FactionCount { get; }

    public int StepCount { get; private set; }

    public bool Paused { get; private set; }

    public int Speed { get; private set; } = 1;

    /// <summary>Commands the rules refused on their step (same count on every peer).</summary>
    public int Refused { get; private set; }

    public int OwnerOf(int tower) => owner[tower];

    public bool Apply(in VersusCommand c)
    {
        // The checks stand before the call that changes state, so a refused command alters nothing
        // but the Refused count and draws no random number.
        var ok = c.Kind switch
        {
            VersusCommandKind.LayLine => Owns(c.Faction, c.A) && c.B is >= 0 and < Towers && c.B != c.A && Set(c.A, c.B),
            VersusCommandKind.CutLine => Owns(c.Faction, c.A) && Set(c.A, -1),
            VersusCommandKind.CastPower => c.B is >= 0 and < Towers && Strike(c.A, c.B),
            VersusCommandKind.Pause => SetPaused(true),
            VersusCommandKind.Resume => SetPaused(false),
            VersusCommandKind.SetSpeed => c.A is >= 1 and <= 3 && SetSpeed(c.A),
            _ => false,
        };
        if (!ok)
            Refused++;
        return ok;
    }

    public void SetComputer(int faction, bool computer) => this.computer[faction] = computer;

    public bool IsComputer(int faction) => computer[faction];

    public void Step()
    {
        // Counted even while paused, so step numbers keep advancing and the digest still changes.
        StepCount++;
        if (Paused)
            return;
        for (var s = 0; s < Speed; s++)
        {
            // Towers act in index order on live values: one captured earlier in the pass has
            // strength 1 and no line, so it sends nothing on its own turn.
            for (var t = 0; t < Towers; t++)
            {
                var to = lineTarget[t];
                if (to < 0 || strength[t] <= 1)
                    continue;
                strength[t]--;
                if (owner[to] == owner[t])
                    strength[to]++;
                else if (--strength[to] <= 0)
                {
                    owner[to] = owner[t];
                    strength[to] = 1;
                    lineTarget[to] = -1;
                }
            }
            // Inside the speed loop, so at speed 3 an owned tower gains 3 on step 30, while the
            // computer below plays once.
            if (StepCount % 30 == 0)
                for (var t = 0; t < Towers; t++)
                    if (owner[t] != Neutral)
                        strength[t]++;
        }
        if (StepCount % 90 == 0)
            for (var f = 0; f < FactionCount; f++)
                if (computer[f])
                    PlayComputer(f);
    }

    public ulong Digest()
    {
        // FNV-1a style hashing, taking a whole 32-bit value at a time; the order of the Mix calls
        // is part of the result.
        var h = 14695981039346656037ul;
        void Mix(int v)
        {
            h ^= (uint)v;
            h *= 1099511628211ul;
        }
        Mix(StepCount);
        Mix(Paused ? 1 : 0);
        Mix(Speed);
        Mix((int)random);
        for (var t = 0; t < Towers; t++)
        {
            Mix(owner[t]);
            Mix(strength[t]);
            Mix(lineTarget[t]);
        }
        for (var f = 0; f < FactionCount; f++)
            Mix(computer[f] ? 1 : 0);
        return h;
    }

    /// <summary>The computer's play: its strongest tower sends to the weakest tower it does not own.</summary>
    private void PlayComputer(int faction)
    {
        int from = -1, to = -1;
        for (var t = 0; t < Towers; t++)
        {
            // Strict comparisons leave ties to the lowest index, so the choice is the same on
            // every peer.
            if (owner[t] == faction && (from < 0 || strength[t] > strength[from]))
                from = t;
            else if (owner[t] != faction && (to < 0 || strength[t] < strength[to]))
                to = t;
        }
        if (from >= 0 && to >= 0)
            lineTarget[from] = to;
    }

    private bool Owns(int faction, int tower) => tower is >= 0 and < Towers && owner[tower] == faction;

    private bool Set(int from, int to)
    {
        lineTarget[from] = to;
        return true;
    }

    private bool Strike(int power, int tower)
    {
        if (power is not (0 or 1))
            return false;
        // The power strikes near its target: the match's own random decides where, so every peer agrees.
        var hit = (tower + (int)(Next() % 3)) % Towers;
        // Strength stops at 1, so 4 becomes 1 and a strike never changes the owner.
        strength[hit] = power == 0 ? Math.Max(1, strength[hit] - 5) : strength[hit];
        if (power == 1)
            lineTarget[hit] = -1;
        return true;
    }

    private bool SetPaused(bool paused)
    {
        Paused = paused;
        return true;
    }

    private bool SetSpeed(int speed)
    {
        Speed = speed;
        return true;
    }

    private uint Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return random;
    }
}
