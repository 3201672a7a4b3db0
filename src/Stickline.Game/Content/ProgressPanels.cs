/*
 * Builds UI objects in code and hands back the component that will drive them: a level map with
 * its grid of cells, a button that opens it, and a summary card added to an existing result panel.
 * The public builders go through a few private helpers, which wrap UiKit and pick each piece's
 * anchor from its parent. Because of that choice a parent must have its final anchors before
 * children are added. Handles to the pieces that change later are stored on pnLevelMap, LevelCell
 * or MatchSummary; the rest stay where they are placed.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The progress pieces of the front end, in reference units of the 1125 × 2436 canvas, placed by their
/// centre: the level map panel, its button on the home panel, and the match summary of the win and lose
/// panels (stars and why one was missed, the figures, the life chart, "watch replay").
/// </summary>
public static class ProgressPanels
{
    /// <summary>
    /// Serves both as the pivot handed to UiKit and as the anchor for pieces inside pieces, so a
    /// position names the middle of a piece.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// With y 0 at the top edge, positive y runs downwards: the title at 190 sits above the page
    /// text at 330.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0);
    private static readonly Color Sky = Color.FromHex(0x2F6FD0);
    private static readonly Color Glass = Color.FromHex(0x1E2230, 0.92f);
    private static readonly Color Blue = Color.FromHex(0x2F80ED);
    private static readonly Color Violet = Color.FromHex(0x9B51E0);
    private static readonly Color Muted = Color.FromHex(0xD6DAE3);

    // ---- level map ---------------------------------------------------------------------------------

    public static pnLevelMap BuildLevelMap(Transform canvas, MainCanvas mc)
    {
        var go = new GameObject(canvas.gameObject.world, "pnLevelMap", canvas);
        // Must run before any child is added: AnchorFor recognises a panel by its stretched
        // anchors, and without them the pieces would hang from the centre.
        go.AddComponent<RectTransform>().Stretch();
        var map = go.AddComponent<pnLevelMap>();
        var t = go.transform;
        UiKit.Fill(t, "Sky", Sky);
        Label(t, "Title", "LEVELS", new Vector2(0, 190), new Vector2(1000, 170), 140, Color.White, outline: true);
        map.txtPage = Label(t, "txtPage", "LEVELS 1–20", new Vector2(0, 330), new Vector2(1000, 90), 64, Color.FromHex(0xE6F0FF));

        const float cellW = 220, cellH = 250, stepX = 250, stepY = 290, firstY = 600;
        for (var i = 0; i < pnLevelMap.PerPage; i++)
        {
            var col = i % pnLevelMap.Columns;
            var row = i / pnLevelMap.Columns;
            // Columns spread evenly about the middle; four columns, for example, would stand at
            // -375, -125, 125 and 375. Rows start at y 600 and step down by 290.
            var at = new Vector2((col - (pnLevelMap.Columns - 1) / 2f) * stepX, firstY + row * stepY);
            // Cells are added row by row, left to right, so a cell's place in the list gives its
            // place on the page.
            map.cells.Add(Cell(t, map, i, at, new Vector2(cellW, cellH)));
        }

        // Half a step under the last row's centre. A cell reaches 125 down from its centre and
        // half a step is 145, so 20 units stay clear; what follows is placed from here and moves
        // with the row count.
        var below = firstY + pnLevelMap.Rows * stepY - stepY / 2;
        map.txtReward = Label(t, "txtReward", "A won level played again pays a third of its reward", new Vector2(0, below + 40), new Vector2(1080, 70), 42, Muted);
        Button(t, "btnPageUp", "PREV", new Vector2(-260, below + 170), new Vector2(440, 150), Blue, map.PageUp, 64);
        Button(t, "btnPageDown", "NEXT", new Vector2(260, below + 170), new Vector2(440, 150), Blue, map.PageDown, 64);
        Button(t, "btnHome", "HOME", new Vector2(0, below + 360), new Vector2(560, 150), Color.FromHex(0xFF9F1C), mc._ClickBackHome, 64);
        // Hidden once complete, so the map stays off screen until something activates it.
        go.SetActive(false);
        return map;
    }

    private static LevelCell Cell(Transform parent, pnLevelMap map, int index, Vector2 at, Vector2 size)
    {
        // Names count from 1, so index 0 becomes Cell1. The holder is 30 larger than the face to
        // leave room for the selection frame.
        var holder = Node(parent, "Cell" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), at, size + new Vector2(30, 30));
        var cell = holder.AddComponent<LevelCell>();
        var ht = holder.transform;
        // Created before the shadow and face so that they cover its middle. Being 28 larger than
        // the face, it shows as a 14-unit rim.
        var selection = Img(ht, "Selection", Vector2.Zero, size + new Vector2(28, 28), Color.White, radius: 52);
        cell.selection = selection.gameObject;
        Img(ht, "Shadow", new Vector2(0, 10), size, Color.FromHex(0x000000, 0.3f), radius: 44);
        cell.face = Img(ht, "Face", Vector2.Zero, size, pnLevelMap.OpenColor, radius: 44, raycast: true);
        var button = cell.face.gameObject.AddComponent<Button>();
        // The level is read from the cell at the click, not captured now, so one button keeps
        // working when the cell is given another level.
        button.OnClick(ClickSound).OnClick(() => map.Play(cell.level));
        var ft = cell.face.transform;
        cell.number = Label(ft, "Number", "1", new Vector2(0, -28), new Vector2(size.X, 120), 88, Color.White, outline: true);
        // Subtracting 1 centres a row of three: -62, 0 and 62. Another value of StarRules.Most
        // would need a new offset, and the cell's stars must have a slot for each.
        for (var k = 0; k < StarRules.Most; k++)
            cell.stars[k] = Img(ft, "Star" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2((k - 1) * 62, 72), new Vector2(58, 58), pnLevelMap.StarOff, Sprites.Star);
        // A padlock: a body under a ring.
        var padlock = Node(ft, "Lock", new Vector2(0, 66), new Vector2(80, 90));
        Img(padlock.transform, "Shackle", new Vector2(0, -18), new Vector2(56, 56), Color.FromHex(0xFFFFFF, 0.85f), Sprites.Ring);
        Img(padlock.transform, "Body", new Vector2(0, 16), new Vector2(72, 50), Color.FromHex(0xFFFFFF, 0.85f), radius: 10);
        // The parent node is kept, so the shackle and body are shown or hidden together.
        cell.lockIcon = padlock;
        return cell;
    }

    /// <summary>The home panel's button to the level map, beside the level it shows.</summary>
    public static Button AddHomeButton(Transform home, MainCanvas mc) =>
        Button(home, "btnLevelMap", "MAP", new Vector2(335, 1900), new Vector2(210, 110), Violet, mc._ClickShowLevelMap, 54);

    // ---- match summary -----------------------------------------------------------------------------

    /// <summary>The summary under a win or lose panel's buttons, and its "watch replay" button at <paramref name="replayY"/>.</summary>
    public static MatchSummary AddSummary(Component panel, bool win, float replayY)
    {
        // The panel has to be stretched over its parent already, since the button and card below
        // use distances from its top.
        var t = panel.transform;
        var summary = panel.gameObject.AddComponent<MatchSummary>();
        summary.win = win;
        summary.watch = Button(t, "btnWatchReplay", "WATCH REPLAY", new Vector2(0, replayY), new Vector2(520, 100), Color.FromHex(0x3A4152), () => MatchSummary.WatchLast(panel.world), 48).gameObject;

        // Spans y 2015 to 2415, just inside the 2436-high canvas. The card is not stretched, so
        // its own children are measured from its centre, and negative y means the upper half.
        var card = Img(t, "Summary", new Vector2(0, 2215), new Vector2(1060, 400), Glass, radius: 40);
        var c = card.transform;
        summary.txtReason = Label(c, "txtReason", "", new Vector2(0, -150), new Vector2(1000, 70), 50, Color.FromHex(0xFFD84A));
        summary.txtFigures = Label(c, "txtFigures", "", new Vector2(0, -80), new Vector2(1020, 70), 46, Color.White);
        summary.txtTowers = Label(c, "txtTowers", "", new Vector2(0, -20), new Vector2(1020, 70), 46, Color.White);
        // The chart: a column a sample, each faction's share of life stacked from the bottom.
        var chart = Img(c, "Chart", new Vector2(0, 105), new Vector2(MatchSummary.ChartWidth + 20, MatchSummary.ChartHeight + 20), Color.FromHex(0x0B1020, 0.8f), radius: 14);
        // The columns get their own node, 10 units inside the backing on each side, so they can be
        // handled apart from it.
        summary.chart = Node(chart.transform, "Columns", Vector2.Zero, new Vector2(MatchSummary.ChartWidth, MatchSummary.ChartHeight)).transform;
        return summary;
    }

    // ---- pieces ------------------------------------------------------------------------------------

    private static GameObject Node(Transform parent, string name, Vector2 at, Vector2 size) =>
        UiKit.Node(parent, name, AnchorFor(parent), at, size, Centre);

    private static Image Img(Transform parent, string name, Vector2 at, Vector2 size, Color color, Sprite sprite = default, float radius = 0, bool raycast = false) =>
        UiKit.Image(parent, name, AnchorFor(parent), at, size, color, sprite, radius, raycast, Centre);

    private static Text Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color, bool outline = false) =>
        UiKit.Label(parent, name, text, AnchorFor(parent), at, size, fontSize, color, TextAnchor.MiddleCenter, outline, Centre);

    /// <summary>Pieces of a panel hang from its top centre, pieces of a piece from its centre.</summary>
    private static Vector2 AnchorFor(Transform parent) =>
        parent.gameObject.GetComponent<MainCanvas>() is not null || IsPanel(parent) ? Top : Centre;

    /// <summary>
    /// Needs exact 0 and 1 anchors; a transform with no RectTransform, or one stretched along a
    /// single axis, counts as a piece.
    /// </summary>
    private static bool IsPanel(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        return rt is not null && rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One;
    }

    private static Button Button(Transform parent, string name, string caption, Vector2 at, Vector2 size, Color color, Action onClick, float fontSize)
    {
        // Half the shorter side rounds the ends fully: 440 by 150 gives a radius of 75. Raycast is
        // on because the face itself takes the click.
        var face = Img(parent, name, at, size, color, radius: Math.Min(size.X, size.Y) * 0.5f, raycast: true);
        var button = face.gameObject.AddComponent<Button>();
        button.OnClick(ClickSound).OnClick(onClick);
        UiKit.Label(face.transform, "Caption", caption, Centre, Vector2.Zero, size, fontSize, Color.White, TextAnchor.MiddleCenter, outline: true, Centre);
        return button;
    }

    /// <summary>
    /// Both instances are looked up at the click, so panels can be built before they exist, but
    /// they must be there by the first press.
    /// </summary>
    private static void ClickSound() => MainCanvas.Instance._SoundsClickBtn(AudioManager.Instance.clickBtn);
}
