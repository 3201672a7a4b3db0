/*
 * Builds one page of level cells and the controls around it, a single time. The cells are not tied
 * to fixed levels: each press reads the level its cell holds at that moment, so the same cells can
 * serve every page. The grid is computed from the panel's column and row counts, and all that
 * stands under it is placed from the grid's lower edge. The legend and the marks in a cell follow
 * the same goal order, so an icon means the same in both.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The level map: a page of twenty levels (won with their best stars, the furthest open, later ones locked), PREV, NEXT and HOME.</summary>
public static class LevelMapPanel
{
    private static readonly Color Sky = Color.FromHex(0x2F6FD0);
    /// <summary>
    /// The steps exceed the cell size by 30 across and 40 down; the selection rim and the shadow
    /// have to fit in those gaps.
    /// </summary>
    private const float CellW = 220, CellH = 250, StepX = 250, StepY = 290, FirstY = 600;

    public static pnLevelMap Build(Transform canvas, MainCanvas mc)
    {
        var map = PanelKit.Panel<pnLevelMap>(canvas, "pnLevelMap", out var ui);
        ui.Fill("Sky", Sky);
        ui.Label("Title", "LEVELS", At.Top, new Vector2(0, 190), new Vector2(1000, 170), 140, Color.White, outline: true);
        map.txtPage = ui.Label("txtPage", "LEVELS 1–20", At.Top, new Vector2(0, 330), new Vector2(1000, 90), 64, Color.FromHex(0xE6F0FF));
        for (var i = 0; i < pnLevelMap.PerPage; i++)
        {
            // The remainder gives the column, centred on zero, and whole-number division gives the
            // row. Four columns, for example, would stand at -375, -125, 125 and 375. Dividing by
            // 2f keeps the half that an even count needs.
            var at = new Vector2((i % pnLevelMap.Columns - (pnLevelMap.Columns - 1) / 2f) * StepX, FirstY + i / pnLevelMap.Columns * StepY);
            map.cells.Add(Cell(ui, map, i, at));
        }
        // Half a step below the centre of the last row. Five rows, for example, would give 600 +
        // 1450 - 145 = 1905.
        var below = FirstY + pnLevelMap.Rows * StepY - StepY / 2;
        map.txtReward = ui.Label("txtReward", "A won level played again pays a third of its reward", At.Top, new Vector2(0, below + 40), new Vector2(1080, 70), 42, Color.FromHex(0xD6DAE3));
        var note = map.gameObject.AddComponent<LockedNote>();
        note.text = ui.Label("txtLocked", "", At.Top, new Vector2(0, below + 40), new Vector2(1080, 70), 46, Color.FromHex(0xFFD0D0), outline: true);
        // The note and the reward line share one place, so the note is told which object it stands
        // in for.
        note.covers = map.txtReward.gameObject;
        map.lockedNote = note;
        map.onLocked = () => mc.SoundsClickBtn(AudioManager.Of(mc.world).denied);
        Legend(ui, 455);
        ui.Button("btnPageUp", "PREV", At.Top, new Vector2(-260, below + 170), new Vector2(440, 150), Blue, map.PageUp, fontSize: 64);
        ui.Button("btnPageDown", "NEXT", At.Top, new Vector2(260, below + 170), new Vector2(440, 150), Blue, map.PageDown, fontSize: 64);
        ui.Button("btnHome", "HOME", At.Top, new Vector2(0, below + 360), new Vector2(560, 150), Orange, mc.ClickBackHome, fontSize: 64);
        return map;
    }

    /// <summary>What each of a level's three marks stands for, in their places from the left.</summary>
    private static void Legend(Ui ui, float y)
    {
        // Both arrays run parallel to StarRules.Goals, and the loop goes up to StarRules.Most:
        // another goal needs a word and a place here, or the index runs out of range.
        string[] words = { "won", "no tower lost", "within par" };
        float[] at = { -360, -40, 330 };
        for (var k = 0; k < StarRules.Most; k++)
        {
            // The icon moves left by 12 a letter, about half the label's 26 a letter, so it stays
            // just before the words whatever their length.
            ui.Img("LegendIcon", At.Top, new Vector2(at[k] - 20 - words[k].Length * 12, y), new Vector2(50, 50), pnLevelMap.StarOn, StarRules.Icon(StarRules.Goals[k]));
            ui.Label("Legend", words[k], At.Top, new Vector2(at[k] + 20, y), new Vector2(words[k].Length * 26 + 20, 60), 42, Color.White);
        }
    }

    private static LevelCell Cell(Ui ui, pnLevelMap map, int index, Vector2 at)
    {
        var size = new Vector2(CellW, CellH);
        var number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var holder = ui.Node("Cell" + number, At.Top, at, size + new Vector2(30, 30));
        var cell = holder.AddComponent<LevelCell>();
        var h = ui.In(holder);
        // Comes first so that it lies behind the face, showing as a rim of 14 on each side.
        cell.selection = h.Img("Selection", At.Centre, Vector2.Zero, size + new Vector2(28, 28), Color.White, radius: 52).gameObject;
        // The press is taken over the face and the shadow showing under it, as the cell is drawn.
        const float shadowDrop = 10;
        // The node is 10 taller than the face and centred 5 lower. Inside it the face moves back
        // up by 5, to the cell's centre, and the shadow down by 5, so it shows 10 below the face.
        var pressNode = h.Node("btnCell" + number, At.Centre, new Vector2(0, shadowDrop / 2), size + new Vector2(0, shadowDrop));
        var press = h.In(pressNode);
        press.Img("Shadow", At.Centre, new Vector2(0, shadowDrop / 2), size, Color.FromHex(0x000000, 0.3f), radius: 44);
        cell.face = press.Img("Face", At.Centre, new Vector2(0, -shadowDrop / 2), size, pnLevelMap.OpenColor, radius: 44);
        var button = pressNode.AddComponent<Button>();
        button.look = cell.face;
        button.OnClickSound().OnClick(() => map.Play(cell.level));
        var face = h.In(cell.face);
        cell.number = face.Label("Number", "1", At.Centre, new Vector2(0, -28), new Vector2(CellW, 120), 88, Color.White, outline: true);
        // Subtracting 1 centres exactly three marks, at -62, 0 and 62.
        for (var k = 0; k < StarRules.Most; k++)
            cell.stars[k] = face.Img("Star" + (k + 1).ToString(CultureInfo.InvariantCulture), At.Centre, new Vector2((k - 1) * 62, 72), new Vector2(54, 54), pnLevelMap.StarOff, StarRules.Icon(StarRules.Goals[k]));
        // The difficulty the best stars were won at, above the number.
        cell.difficulty = face.Label("Difficulty", "", At.Top, new Vector2(0, 28), new Vector2(CellW - 40, 40), 28, Color.White, outline: true);
        // A padlock: a body under a ring.
        var padlock = face.Node("Lock", At.Centre, new Vector2(0, 66), new Vector2(80, 90));
        // The body is drawn second and covers the foot of the ring. Both hang from one node, so
        // the lock is switched as a whole; it stands where the marks are.
        face.In(padlock).Img("Shackle", At.Centre, new Vector2(0, -18), new Vector2(56, 56), Color.FromHex(0xFFFFFF, 0.85f), Sprites.Ring);
        face.In(padlock).Img("Body", At.Centre, new Vector2(0, 16), new Vector2(72, 50), Color.FromHex(0xFFFFFF, 0.85f), radius: 10);
        cell.lockIcon = padlock;
        return cell;
    }
}
