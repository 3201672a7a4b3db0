using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The computer opponent of one building: it decides on a timer set by the building's difficulty; the
/// harder it is, the sooner it acts and the more lines it lays before it holds back.
/// </summary>
public sealed class OpponentBrain
{
    public const float EasyDelay = 5f;
    public const float MediumDelay = 2.5f;
    public const float HardDelay = 1f;
    public const int EasyHold = 1;
    public const int MediumHold = 2;
    public const int HardHold = 3;

    /// <summary>Game time of the next decision.</summary>
    public float aiTime;
    /// <summary>The timer is armed.</summary>
    public bool aiOneTime;
    /// <summary>Holding back from laying lines.</summary>
    public bool aiStopCreateLines;
    /// <summary>The candidate targets of the last decision.</summary>
    public List<BuildingController> freeBuildings = new();
    /// <summary>The line last laid.</summary>
    public LineProperties? lineClone;
    /// <summary>Every building found by the last decision.</summary>
    public GameObject[] allBuildings = Array.Empty<GameObject>();

    private readonly BuildingController b;

    public OpponentBrain(BuildingController building) => b = building;

    /// <summary>The decision for this building, each frame an opponent owns it.</summary>
    public void Step()
    {
        var now = Time.time;
        // The tower's own kind of opponent, made slower or quicker, shyer or bolder by the match's difficulty.
        var rules = Difficulty.For(b.world, b.type);
        // The levels give blue's towers no strength of their own (they were always a person's): handed to
        // the computer in versus, they play as the levels' usual opponent tower does.
        var difficulty = IsOpponent(b.type) ? b.buildingDifficulty : AiOpponentDifficulty.Medium;
        if (difficulty == AiOpponentDifficulty.Easy)
            Arm(now, EasyDelay * rules.DelayFactor, rules.Hold(EasyHold));
        else if (difficulty == AiOpponentDifficulty.Medium)
            Arm(now, MediumDelay * rules.DelayFactor, rules.Hold(MediumHold));
        else if (difficulty == AiOpponentDifficulty.Hard)
            Arm(now, HardDelay * rules.DelayFactor, rules.Hold(HardHold));

        if (aiTime < now && b.numberOfCreatedLines < b.numberOfLinesSupported && !aiStopCreateLines)
        {
            b.OpponentAIController();
            aiOneTime = false;
        }
    }

    // The hold flag is taken only here, when the timer is armed; a building that holds stays armed and
    // holding until a conquest, an obstacle contact or a fire ball clears it.
    private void Arm(float now, float delay, int holdCount)
    {
        if (aiOneTime)
            return;
        aiOneTime = true;
        aiTime = now + delay;
        aiStopCreateLines = b.numberOfCreatedLines == holdCount;
    }

    /// <summary>One decision of this building: find the candidates and, if there are any, lay a line.</summary>
    public void Decide()
    {
        var gm = b.Match;
        freeBuildings = gm.opponents.FindCandidates(b);
        if (freeBuildings.Count > 0)
            gm.opponents.Create(b);
    }
}
