/*
 * Lays out the pnCustom panel from top to bottom and wires its controls. Button presses go to
 * methods of the panel, except HOME, which goes to the main canvas. Labels and buttons the panel
 * needs later are stored in its fields as they are made, so the texts given here are only what
 * those labels start with. No match setting is read or changed while building.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The custom match's set-up panel: the choices, the share code, the box to type one into, PLAY, today's daily map and HOME.</summary>
public static class CustomPanel
{
    private static readonly Color Sky = Color.FromHex(0x2A5CB8);
    /// <summary>
    /// White at low opacity, so the blue behind shows through the choice buttons.
    /// </summary>
    private static readonly Color Choice = Color.FromHex(0xFFFFFF, 0.16f);

    public static pnCustom Build(Transform canvas, MainCanvas mc)
    {
        var pn = PanelKit.Panel<pnCustom>(canvas, "pnCustom", out var ui);
        ui.Fill("Sky", Sky);
        ui.Label("Title", "CUSTOM MATCH", At.Top, new Vector2(0, 190), new Vector2(1100, 160), 120, Color.White, outline: true);

        // The button itself is not kept; Caption digs out its label for the panel to hold.
        pn.txtSize = Caption(ui.FlatButton("btnSize", "MAP  MEDIUM", At.Top, new Vector2(0, 400), new Vector2(760, 120), Choice, pn.CycleSize, 60));

        ui.Label("OpponentsCaption", "OPPONENTS", At.Top, new Vector2(-220, 570), new Vector2(460, 100), 60, Color.White, TextAnchor.MiddleLeft);
        ui.FlatButton("btnFewer", "-", At.Top, new Vector2(130, 570), new Vector2(120, 110), Choice, pn.FewerOpponents, 80);
        pn.txtOpponents = ui.Label("txtOpponents", "1", At.Top, new Vector2(260, 570), new Vector2(120, 110), 72, Gold, outline: true);
        ui.FlatButton("btnMore", "+", At.Top, new Vector2(390, 570), new Vector2(120, 110), Choice, pn.MoreOpponents, 80);

        // The panel's txtDifficulty and difficultyButtons must already have a slot for each
        // opponent, as the loop only fills them.
        for (var i = 0; i < MatchSpec.MaxOpponents; i++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy each
            // button would pass the loop's final value to CycleOpponent.
            var index = i;
            // The 1.5 centres a row of four: i from 0 to 3 gives x = -393, -131, 131 and 393, with
            // gaps of 16 between buttons. Names count from 1, while the index passed on counts
            // from 0.
            var button = ui.FlatButton("btnOpponent" + (i + 1).ToString(CultureInfo.InvariantCulture), "NORMAL", At.Top, new Vector2((i - 1.5f) * 262, 730), new Vector2(246, 110), Color.White, () => pn.CycleOpponent(index), 40);
            var tint = button.gameObject.AddComponent<FactionTint>();
            // Relies on the opponent factions following OpponentRed in unbroken enum order.
            tint.faction = (FactionType)((int)FactionType.OpponentRed + i);
            tint.shade = 0.85f;
            pn.txtDifficulty[i] = Caption(button);
            pn.difficultyButtons[i] = button.gameObject;
        }

        pn.txtRocks = Caption(ui.FlatButton("btnRocks", "ROCKS ON", At.Top, new Vector2(-360, 900), new Vector2(340, 110), Choice, pn.ToggleRocks, 46));
        pn.txtBars = Caption(ui.FlatButton("btnBars", "BARS OFF", At.Top, new Vector2(0, 900), new Vector2(340, 110), Choice, pn.ToggleBars, 46));
        pn.txtBlades = Caption(ui.FlatButton("btnBlades", "BLADES OFF", At.Top, new Vector2(360, 900), new Vector2(340, 110), Choice, pn.ToggleBlades, 46));

        pn.txtSeed = ui.Label("txtSeed", "SEED 0", At.Top, new Vector2(-200, 1060), new Vector2(560, 100), 56, Color.White, TextAnchor.MiddleLeft);
        ui.FlatButton("btnNewSeed", "NEW SEED", At.Top, new Vector2(300, 1060), new Vector2(360, 110), Choice, pn.NewSeed, 48);

        ui.Label("CodeCaption", "SHARE CODE", At.Top, new Vector2(0, 1200), new Vector2(900, 70), 44, Color.FromHex(0xD6DAE3));
        pn.txtCode = ui.Label("txtCode", "0000-0000", At.Top, new Vector2(0, 1300), new Vector2(1000, 140), 120, Gold, outline: true);
        pn.txtDescribe = ui.Label("txtDescribe", "", At.Top, new Vector2(0, 1400), new Vector2(1080, 70), 40, Color.FromHex(0xE6F0FF));

        var box = ui.Img("EntryBox", At.Top, new Vector2(0, 1530), new Vector2(900, 120), Color.FromHex(0x000000, 0.3f), radius: 30);
        // Placed inside the box, and 40 narrower than it, so the text keeps clear of the rounded
        // ends.
        pn.txtEntry = ui.In(box).Label("txtEntry", pnCustom.EntryHint, At.Centre, Vector2.Zero, new Vector2(860, 120), 48, Color.FromHex(0xB8C0D0));
        pn.txtMessage = ui.Label("txtMessage", "", At.Top, new Vector2(0, 1640), new Vector2(1100, 70), 36, Color.FromHex(0xFFD0C0));

        ui.Button("btnPlayCustom", "PLAY", At.Top, new Vector2(0, 1820), new Vector2(620, 190), Green, pn.Play, ButtonIcon.Chevron, fontSize: 100);
        var daily = ui.Button("btnDaily", "TODAY'S MAP", At.Top, new Vector2(0, 2040), new Vector2(620, 140), Violet, pn.PlayDaily, fontSize: 64);
        pn.btnDaily = daily.gameObject;
        pn.txtDaily = ui.Label("txtDaily", "", At.Top, new Vector2(0, 2145), new Vector2(1100, 60), 38, Color.FromHex(0xE6F0FF));
        ui.Button("btnHome", "HOME", At.Top, new Vector2(0, 2290), new Vector2(480, 130), Orange, mc.ClickBackHome, fontSize: 60);
        return pn;
    }

    /// <summary>
    /// Gives the first Text found on the button or below it, switched off or not, and null when
    /// there is none.
    /// </summary>
    private static Text? Caption(Button b) => b.GetComponentInChildren<Text>(includeInactive: true);
}
