using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

/// <summary>
/// A computer-owned building decides for itself on a timer set by its difficulty: the harder it is, the
/// sooner it acts and the more lines it lays before it holds back.
/// </summary>
public sealed partial class BuildingController
{
    public const float EasyDelay = 5f;
    public const float MediumDelay = 2.5f;
    public const float HardDelay = 1f;
    public const int EasyHold = 1;
    public const int MediumHold = 2;
    public const int HardHold = 3;

    partial void OpponentStep()
    {
        var now = Time.time;
        if (buildingDificulty == AiOpponentDifficulty.Easy)
            Arm(now, EasyDelay, EasyHold);
        else if (buildingDificulty == AiOpponentDifficulty.Medium)
            Arm(now, MediumDelay, MediumHold);
        else if (buildingDificulty == AiOpponentDifficulty.Hard)
            Arm(now, HardDelay, HardHold);

        if (aiTime < now && numberOfCreatedLines < numberOfLinesSupported && !aiStopCreateLines)
        {
            OpponentAIController();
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
        aiStopCreateLines = numberOfCreatedLines == holdCount;
    }

    /// <summary>One decision of this building: find the candidates and, if there are any, lay a line.</summary>
    public void OpponentAIController()
    {
        var gm = GameManager.Instance;
        freeBuildings = gm.FindFreeBuildingsToCreateLines(this);
        if (freeBuildings.Count > 0)
            gm.CreateOpponentLine(this);
    }
}
