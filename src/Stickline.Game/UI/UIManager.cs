using System.Globalization;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>Small shared interface operations: coin texts, bar colours, kind icons and the score.</summary>
public sealed partial class UIManager : Singleton<UIManager>
{
    public MainCanvas? MainCanvas;

    protected override void Awake()
    {
        var referee = MatchReferee.Of(world);
        referee.Scored += ShowScore;
        referee.Decided += ShowEnd;
        var view = MatchView.Of(world);
        view.CoinsRead += ShowHomeCoins;
        view.PaletteChanged += SetColorImageOfBuilding;
    }

    protected override void OnDestroy()
    {
        var referee = MatchReferee.Of(world);
        referee.Scored -= ShowScore;
        referee.Decided -= ShowEnd;
        var view = MatchView.Of(world);
        view.CoinsRead -= ShowHomeCoins;
        view.PaletteChanged -= SetColorImageOfBuilding;
    }

    private void ShowHomeCoins() => SetUpCoin(Game.MainCanvas.Of(world).pnHome?.txtCountCoin);

    private MainCanvas Canvas => MainCanvas ??= Game.MainCanvas.Of(world);

    /// <summary>Writes the coin balance into <paramref name="txt"/>.</summary>
    public void SetUpCoin(Text? txt)
    {
        if (txt is not null)
            txt.text = LevelManager.Of(world).CountCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Tints each score bar with its faction's building colour.</summary>
    public void SetColorImageOfBuilding()
    {
        var gm = GameManager.Of(world);
        var pn = Canvas.pnGameplay;
        if (pn is null)
            return;
        foreach (var f in Factions.ScoreStack)
            if (f.scoreBar?.Invoke(pn) is { } img && gm.assets.FactionMaterial(f.type) is { } m)
                img.color = m.color;
    }

    /// <summary>The score update: the referee totals the lives and decides; the bars show its totals.</summary>
    public void SetUpScoreGamePlayer() => MatchReferee.Of(world).Review();

    /// <summary>The stacked bars, from the referee's totals.</summary>
    private void ShowScore()
    {
        var pn = Canvas.pnGameplay;
        if (pn is null)
            return;
        var referee = MatchReferee.Of(world);
        var sum = referee.sum;
        // Each bar starts where the one below it ends.
        var below = 0f;
        var stack = Factions.ScoreStack;
        for (var i = 0; i < stack.Count; i++)
        {
            var f = stack[i];
            var img = f.scoreBar!(pn);
            Fill(img, below, referee.LifeOf(f.type) / sum);
            below = Read(img);
        }
        if (referee.opponentsEmpty)
        {
            var player = referee.LifeOf(FactionType.Player);
            var neutral = referee.LifeOf(FactionType.Neutral);
            for (var i = 0; i < stack.Count; i++)
                Fill(stack[i].scoreBar!(pn), 0, stack[i].type == FactionType.Player ? player / (sum + neutral) : 0);
        }

        static float Read(Image? img) => img?.fillAmount ?? 0;

        static void Fill(Image? img, float from, float add)
        {
            if (img is not null)
                img.fillAmount = from + add;
        }
    }
}
