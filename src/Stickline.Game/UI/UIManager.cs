using System.Globalization;
using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

/// <summary>Small shared interface operations: coin texts, bar colours, kind icons and the score.</summary>
public sealed partial class UIManager : Singleton<UIManager>
{
    public MainCanvas? MainCanvas;

    /// <summary>Score updates run once the first match has started.</summary>
    public bool isCheckUpdateScore;

    protected override void Awake() => isCheckUpdateScore = false;

    private MainCanvas Canvas => MainCanvas ??= Game.MainCanvas.Instance;

    /// <summary>Writes the coin balance into <paramref name="txt"/>.</summary>
    public void SetUpCoin(Text? txt)
    {
        if (txt is not null)
            txt.text = LevelManager.Instance.CountCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Tints each score bar with its faction's building colour.</summary>
    public void SetColorImageOfBuilding()
    {
        var gm = GameManager.Instance;
        var pn = Canvas.pnGamePlay;
        if (pn is null)
            return;
        Tint(pn.imgEnergyPlayer, gm.blueBuilding);
        Tint(pn.imgEnergyGreen, gm.greenBuilding);
        Tint(pn.imgEnergyPink, gm.pinkBuilding);
        Tint(pn.imgEnergyPurple, gm.pupleBuilding);
        Tint(pn.imgEnergyYellow, gm.yellowBuilding);

        static void Tint(Image? img, Material? m)
        {
            if (img is not null && m is not null)
                img.color = m.color;
        }
    }

    /// <summary>The kind icon of a shape: pentagons attack, circles defend, the rest have none.</summary>
    public Sprite? SetUpFlagForBuilding(BuildingStyle buildingStyle) => TowerKinds.BuiltBy(buildingStyle)?.Icon(Canvas);

    /// <summary>The clearing part of a reload: lines removed, buildings set up again.</summary>
    public void ResetGamePlay()
    {
        var gm = GameManager.Instance;
        if (gm.gameplayEnvironment is null || !gm.gameplayEnvironment.gameObject.activeSelf)
            return;
        gm.gameplayEnvironment.gameObject.SetActive(false);
        var level = gm.levelGame;
        if (level is null)
            return;
        RemoveLinesOf(level);
        foreach (var b in level.Buildings())
            b.SetUpBuildingForMatch();
    }

    partial void RemoveLinesOf(LevelGamePlay level);

    /// <summary>The score update: totals per faction, the stacked bars, and the end of the match.</summary>
    public void SetUpScoreGamePlayer()
    {
        var lm = LevelManager.Instance;
        if (lm.gameState != GameState.Gameplay)
            return;
        var gm = GameManager.Instance;
        var pn = Canvas.pnGamePlay;
        float sum = 0, player = 0, pink = 0, green = 0, yellow = 0, purple = 0, neutral = 0;
        if (gm.levelGame is not null)
        {
            foreach (var b in gm.levelGame.Buildings())
            {
                if (b.type != FactionType.Neutral)
                    sum += b.life;
                switch (b.type)
                {
                    case FactionType.Player: player += b.life; break;
                    case FactionType.OpponentRed: pink += b.life; break;
                    case FactionType.OpponentGreen: green += b.life; break;
                    case FactionType.OpponentYellow: yellow += b.life; break;
                    case FactionType.OpponentPurple: purple += b.life; break;
                    case FactionType.Neutral: neutral += b.life; break;
                }
            }
        }
        FunctionsAndParameters.sumLife = sum;
        FunctionsAndParameters.lifeBuildingPlayer = player;
        FunctionsAndParameters.lifeBuildingPink = pink;
        FunctionsAndParameters.lifeBuildingGreen = green;
        FunctionsAndParameters.lifeBuildingYellow = yellow;
        FunctionsAndParameters.lifeBuildingPurple = purple;
        FunctionsAndParameters.lifeBuildingNeutral = neutral;
        if (pn is null)
            return;
        Fill(pn.imgEnergyPlayer, 0, 0);
        Fill(pn.imgEnergyPurple, 0, 0);
        Fill(pn.imgEnergyGreen, 0, 0);
        Fill(pn.imgEnergyYellow, 0, 0);
        Fill(pn.imgEnergyPink, 0, 0);
        Fill(pn.imgEnergyPlayer, 0, player / sum);
        Fill(pn.imgEnergyPurple, Read(pn.imgEnergyPlayer), purple / sum);
        Fill(pn.imgEnergyGreen, Read(pn.imgEnergyPurple), green / sum);
        Fill(pn.imgEnergyYellow, Read(pn.imgEnergyGreen), yellow / sum);
        Fill(pn.imgEnergyPink, Read(pn.imgEnergyYellow), pink / sum);
        if (pink == 0 && green == 0 && purple == 0 && yellow == 0)
        {
            Fill(pn.imgEnergyPink, 0, 0);
            Fill(pn.imgEnergyGreen, 0, 0);
            Fill(pn.imgEnergyPurple, 0, 0);
            Fill(pn.imgEnergyYellow, 0, 0);
            Fill(pn.imgEnergyPlayer, 0, player / (sum + neutral));
        }
        // The player's bar was last filled over this divisor; a zero divisor leaves the share undefined.
        var opponentsEmpty = pink == 0 && green == 0 && purple == 0 && yellow == 0;
        var divisor = opponentsEmpty ? sum + neutral : sum;
        var share = divisor == 0 ? float.NaN : MathX.Clamp01(player / divisor);
        EndOfMatch(share);

        static float Read(Image? img) => img?.fillAmount ?? 0;

        static void Fill(Image? img, float from, float add)
        {
            if (img is not null)
                img.fillAmount = from + add;
        }
    }

    /// <summary>Win at a whole share, loss at none; an undefined share lets the match go on.</summary>
    partial void EndOfMatch(float playerShare);
}
