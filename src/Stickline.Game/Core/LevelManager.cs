using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The player's progress while the application runs: state, level, coins and win bonus.</summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public enum BonusGameplay
    {
        NoBonus = 1,
        Double = 2,
    }

    public GameEnums.GameState gameState;
    public int level;
    public int CountCoin;
    /// <summary>Coins awarded for a won level.</summary>
    public int bonus = 10;
    /// <summary>Multiplier of the bonus: 1 or 2.</summary>
    public int doubleBonus = (int)BonusGameplay.NoBonus;
    /// <summary>The furthest level reached, stored as "Level": playing an older level leaves it alone.</summary>
    public int furthestLevel;
    /// <summary>Coins of the last win: the bonus, or its smaller part for a level won before.</summary>
    public int winReward = 10;
    /// <summary>What the last win gave (stars, reward), for the win panel; null before the first.</summary>
    public WinOutcome? lastWin;

    /// <summary>The furthest level reached: a level put in play beyond it (command line, tests) counts as reached.</summary>
    public int Reached => Math.Max(Math.Max(furthestLevel, level), 1);

    /// <summary>The number after <paramref name="level"/>; the highest number has none and stays.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

    /// <summary>Adds coins to the balance, which stops at the ends of its range instead of wrapping.</summary>
    public void AddCoins(long amount) => CountCoin = (int)Math.Clamp(CountCoin + amount, int.MinValue, int.MaxValue);

    /// <summary>Loads the current level's template and parks it, inactive and out of sight, under the play field.</summary>
    public void LoadLevel()
    {
        var gm = GameManager.Of(world);
        gm.effectWin?.gameObject.SetActive(false);
        var templateName = Names.LevelTemplate(level);
        // A custom or daily match parks its own map, the level in play staying the campaign's.
        var template = CustomPlay.Of(world).spec is { } custom ? CustomPlay.TemplateOf(custom) : world.Templates.Load(templateName);
        if (template is null)
        {
            Debug.Log($"No level template named \"{templateName}\"; nothing is parked.");
            return;
        }
        var instance = world.Instantiate(template);
        var root = instance.GetComponent<LevelGameplay>();
        gm.levelGameTemp = root;
        if (gm.gameplayEnvironment is not null && gm.gameplayEnvironment.childCount > 0)
            instance.transform.SetParent(gm.gameplayEnvironment.GetChild(0), false);
        instance.transform.localPosition = new System.Numerics.Vector3(999, 999, 999);
        instance.SetActive(false);
    }
}
