using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The level map: pages of levels, every level reached so far with its best stars, the furthest one open,
/// the later ones locked. Only the cells of one page exist, so level 5000 shows as quickly as level 1. A
/// press on a cell plays its level; the selection moves with <see cref="MoveSelection"/> (keys) and plays
/// with <see cref="PlaySelected"/>.
/// </summary>
public sealed class pnLevelMap : Component
{
    public const int Columns = 4;
    public const int Rows = 5;
    public const int PerPage = Columns * Rows;

    public static readonly Color WonColor = Color.FromHex(0x34C759);
    public static readonly Color OpenColor = Color.FromHex(0xFFB020);
    public static readonly Color LockedColor = Color.FromHex(0x6B7385);
    public static readonly Color StarOn = Color.FromHex(0xFFD23F);
    public static readonly Color StarOff = Color.FromHex(0x000000, 0.28f);
    /// <summary>The selection ring: white on a level that can be played, a faint grey on a locked one.</summary>
    public static readonly Color RingOpen = Color.White;
    public static readonly Color RingLocked = Color.FromHex(0xFFFFFF, 0.3f);

    /// <summary>The cells of one page, in reading order.</summary>
    public readonly List<LevelCell> cells = new();
    public Text? txtPage;
    public Text? txtReward;
    public LockedNote? lockedNote;
    /// <summary>What a press on a locked level says (and sounds) besides the note.</summary>
    public Action? onLocked;

    /// <summary>Why a level cannot be played yet, in a line the map shows.</summary>
    public static string LockedText(int level, int reached) =>
        "Level " + level.ToString(CultureInfo.InvariantCulture) + " is locked: win level " + reached.ToString(CultureInfo.InvariantCulture) + " first";

    /// <summary>The first level of the page shown.</summary>
    public int firstLevel = 1;
    public int selected = 1;

    /// <summary>The first level of the page that holds <paramref name="level"/>.</summary>
    public static int PageStart(int level) => (Math.Max(1, level) - 1) / PerPage * PerPage + 1;

    /// <summary>The page after the furthest level's is the last one: enough locked levels to see what comes.</summary>
    public static int LastPageStart(int reached) => PageStart(reached) > int.MaxValue - PerPage ? PageStart(reached) : PageStart(reached) + PerPage;

    private int Reached => LevelManager.Of(world).Reached;

    protected override void OnEnable()
    {
        selected = Reached;
        firstLevel = PageStart(selected);
        Refresh();
    }

    public void PageDown() => ShowPage(firstLevel + PerPage);

    public void PageUp() => ShowPage(firstLevel - PerPage);

    /// <summary>Shows the page starting at <paramref name="first"/> (kept between the first and the last page); the selection comes along.</summary>
    public void ShowPage(long first)
    {
        var last = LastPageStart(Reached);
        firstLevel = (int)Math.Clamp(first, 1, last);
        if (selected < firstLevel || selected >= (long)firstLevel + PerPage)
            selected = PageSelection(firstLevel, Reached);
        Refresh();
    }

    /// <summary>
    /// Where the selection lands on a page turned to: the furthest level open on it, so it never lands on a
    /// locked level while one can be played there; a page of locked levels only starts at its first.
    /// </summary>
    public static int PageSelection(int first, int reached)
    {
        var last = (int)Math.Min((long)first + PerPage - 1, int.MaxValue);
        return reached < first ? first : Math.Min(reached, last);
    }

    /// <summary>Moves the selection by <paramref name="delta"/> levels (1 right, <see cref="Columns"/> down), turning the page as needed.</summary>
    public void MoveSelection(int delta)
    {
        var last = (long)LastPageStart(Reached) + PerPage - 1;
        selected = (int)Math.Clamp((long)selected + delta, 1, Math.Min(last, int.MaxValue));
        if (selected < firstLevel || selected >= (long)firstLevel + PerPage)
            firstLevel = PageStart(selected);
        Refresh();
    }

    /// <summary>Plays the selected level; false (and nothing happens) when it is locked.</summary>
    public bool PlaySelected() => Play(selected);

    /// <summary>A cell's press: its level is played unless it is locked.</summary>
    public bool Play(int level)
    {
        selected = level;
        var played = MainCanvas.Of(world).PlayLevelFromMap(level);
        if (!played)
        {
            // Say why, rather than nothing at all.
            lockedNote?.Show(LockedText(level, Reached));
            onLocked?.Invoke();
            Refresh();
        }
        return played;
    }

    /// <summary>Writes the page into its cells: numbers, colours, best stars, locks and the selection.</summary>
    public void Refresh()
    {
        var reached = Reached;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var level = (long)firstLevel + i;
            var exists = level <= int.MaxValue;
            cell.gameObject.SetActive(exists);
            if (!exists)
                continue;
            cell.level = (int)level;
            cell.access = LevelProgress.AccessOf(cell.level, reached);
            if (cell.number is not null)
                cell.number.text = cell.level.ToString(CultureInfo.InvariantCulture);
            if (cell.face is not null)
                cell.face.color = cell.access switch
                {
                    LevelProgress.Access.Won => WonColor,
                    LevelProgress.Access.Open => OpenColor,
                    _ => LockedColor,
                };
            // Each star in its own place for its own goal: the win, every tower kept, the par time.
            var goals = cell.access == LevelProgress.Access.Won ? LevelProgress.BestGoals(cell.level) : 0;
            for (var k = 0; k < cell.stars.Length; k++)
                if (cell.stars[k] is { } star)
                {
                    star.gameObject.SetActive(cell.access == LevelProgress.Access.Won);
                    star.color = StarRules.Has(goals, StarRules.Goals[k]) ? StarOn : StarOff;
                }
            if (cell.difficulty is not null)
                cell.difficulty.text = cell.access == LevelProgress.Access.Won && goals != 0 ? LevelProgress.StarsDifficultyOf(cell.level).Caption : "";
            cell.lockIcon?.SetActive(cell.access == LevelProgress.Access.Locked);
            cell.selection?.SetActive(cell.level == selected);
            if (cell.selection?.GetComponent<Image>() is { } ring)
                ring.color = cell.access == LevelProgress.Access.Locked ? RingLocked : RingOpen;
        }
        if (txtPage is not null)
        {
            var last = (long)firstLevel + PerPage - 1;
            txtPage.text = "LEVELS " + firstLevel.ToString(CultureInfo.InvariantCulture) + "–" + Math.Min(last, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        }
    }
}
