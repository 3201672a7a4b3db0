using System.Globalization;
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The statistics page: matches per difficulty, time, stickmen, streaks, the last week's daily maps, and HOME.</summary>
public static class StatsPanel
{
    private static readonly Color Sky = Color.FromHex(0x2A5CB8);
    private const int Lines = 15;

    public static pnStats Build(Transform canvas, MainCanvas mc)
    {
        var pn = PanelKit.Panel<pnStats>(canvas, "pnStats", out var ui);
        ui.Fill("Sky", Sky);
        ui.Label("Title", "STATISTICS", At.Top, new Vector2(0, 190), new Vector2(1100, 160), 120, Color.White, outline: true);
        for (var i = 0; i < Lines; i++)
        {
            // A gap between the matches, the totals and the daily maps.
            var y = 380 + i * 110 + (i >= 3 ? 40 : 0) + (i >= 7 ? 40 : 0);
            pn.lines.Add(ui.Label("txtLine" + (i + 1).ToString(CultureInfo.InvariantCulture), "", At.Top, new Vector2(0, y), new Vector2(1080, 100), i < 7 ? 52 : 46, i < 7 ? Color.White : Color.FromHex(0xE6F0FF)));
        }
        ui.Button("btnHome", "HOME", At.Top, new Vector2(0, 2290), new Vector2(480, 130), Orange, mc.ClickBackHome, fontSize: 60);
        return pn;
    }
}
