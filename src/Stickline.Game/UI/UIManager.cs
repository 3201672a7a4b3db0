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
        foreach (var f in Factions.ScoreStack)
            if (f.scoreBar?.Invoke(pn) is { } img && gm.FactionMaterial(f.type) is { } m)
                img.color = m.color;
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
        GameManager.Instance.RemoveLinesOf(level);
        foreach (var b in level.Buildings())
            b.SetUpBuildingForMatch();
    }

    private readonly float[] scoreLife = new float[Factions.Count];

    /// <summary>The score update: totals per faction, the stacked bars, and the end of the match.</summary>
    public void SetUpScoreGamePlayer()
    {
        var lm = LevelManager.Instance;
        if (lm.gameState != GameState.Gameplay)
            return;
        var gm = GameManager.Instance;
        var pn = Canvas.pnGamePlay;
        float sum = 0;
        // Runs on every arrival: one table, cleared, and index loops over the faction lists (their
        // enumerators are objects).
        var life = scoreLife;
        Array.Clear(life);
        if (gm.levelGame is not null)
        {
            foreach (var b in gm.levelGame.Buildings())
            {
                if (b.type != FactionType.Neutral)
                    sum += b.life;
                if (Factions.Known(b.type))
                    life[(int)b.type] += b.life;
            }
        }
        FunctionsAndParameters.sumLife = sum;
        var opponentsEmpty = true;
        var all = Factions.All;
        for (var i = 0; i < all.Count; i++)
        {
            var f = all[i];
            FunctionsAndParameters.SetLifeOf(f.type, life[(int)f.type]);
            if (f.opponent && life[(int)f.type] != 0)
                opponentsEmpty = false;
        }
        var player = life[(int)FactionType.Player];
        var neutral = life[(int)FactionType.Neutral];
        if (pn is null)
            return;
        // Each bar starts where the one below it ends.
        var below = 0f;
        var stack = Factions.ScoreStack;
        for (var i = 0; i < stack.Count; i++)
        {
            var f = stack[i];
            var img = f.scoreBar!(pn);
            Fill(img, below, life[(int)f.type] / sum);
            below = Read(img);
        }
        if (opponentsEmpty)
            for (var i = 0; i < stack.Count; i++)
                Fill(stack[i].scoreBar!(pn), 0, stack[i].type == FactionType.Player ? player / (sum + neutral) : 0);
        // The player's bar was last filled over this divisor; a zero divisor leaves the share undefined.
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
}
