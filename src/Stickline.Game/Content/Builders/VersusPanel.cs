/*
 * Lays out the versus screen once and wires it to pnVersus, which holds the state and gets every
 * press. Build makes four groups under one panel (the form tabs, the HOST form, the JOIN form and
 * the lobby) and stores each holder, caption and button in the panel's fields. The groups overlap
 * and Build hides none of them, so it is for pnVersus to choose which are seen. Row and Box make
 * the captioned entry lines, and Box also adds each entry to the panel's fields list.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;
using Stickline.Game.Versus;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The versus panel: the HOST and JOIN forms, the matches found on the local network, and the lobby with its seats, factions, READY and START.</summary>
public static class VersusPanel
{
    private static readonly Color Sky = Color.FromHex(0x243B7A);
    private static readonly Color Choice = Color.FromHex(0xFFFFFF, 0.16f);
    private static readonly Color Caption = Color.FromHex(0xD6DAE3);

    public static pnVersus Build(Transform canvas, MainCanvas mc)
    {
        var pn = PanelKit.Panel<pnVersus>(canvas, "pnVersus", out var ui);
        ui.Fill("Sky", Sky);
        ui.Label("Title", "VERSUS", At.Top, new Vector2(0, 170), new Vector2(1100, 150), 120, Color.White, outline: true);

        // The two forms' tabs and the name both use.
        var tabs = ui.In(ui.Node("FormTabs", At.Top, new Vector2(0, 0), new Vector2(1125, 700), new Vector2(0.5f, 0)));
        // With y growing downwards, the pivot (0.5, 0) is the holder's top centre, so its top edge
        // lies on the panel's. The other groups are placed the same way, so a child's y means the
        // same height in each: 660 is the first row of both forms.
        pn.formTabs = tabs.t.gameObject;
        pn.tabHost = tabs.FlatButton("btnHostTab", "HOST", At.Top, new Vector2(-270, 340), new Vector2(500, 120), Choice, () => pn.ShowTab(pnVersus.Tab.Host), 64)
            .GetComponent<Image>();
        pn.tabJoin = tabs.FlatButton("btnJoinTab", "JOIN", At.Top, new Vector2(270, 340), new Vector2(500, 120), Choice, () => pn.ShowTab(pnVersus.Tab.Join), 64)
            .GetComponent<Image>();
        Row(tabs, "Name", "NAME", 500);
        Box(tabs, pn, pnVersus.Field.Name, "txtName", new Vector2(190, 500), 620);

        // HOST: what is played, by whom, on which port, behind which password.
        var host = ui.In(ui.Node("HostForm", At.Top, new Vector2(0, 0), new Vector2(1125, 1800), new Vector2(0.5f, 0)));
        pn.hostForm = host.t.gameObject;
        Row(host, "Map", "MAP", 660);
        pn.txtMapKind = CaptionOf(host.FlatButton("btnMapKind", "LEVEL", At.Top, new Vector2(-100, 660), new Vector2(300, 110), Choice, pn.CycleMap, 52));
        // The group is 460 wide. The two 100-wide buttons sit flush with its ends and the 220-wide
        // box in the middle, which leaves a gap of 20 on either side of the box.
        var level = host.In(host.Node("LevelGroup", At.Top, new Vector2(300, 660), new Vector2(460, 110)));
        pn.levelGroup = level.t.gameObject;
        level.FlatButton("btnLevelDown", "-", At.Left, new Vector2(50, 0), new Vector2(100, 110), Choice, () => pn.StepLevel(-1), 80);
        Box(level, pn, pnVersus.Field.Level, "txtLevelEntry", new Vector2(0, 0), 220, At.Centre);
        level.FlatButton("btnLevelUp", "+", At.Right, new Vector2(-50, 0), new Vector2(100, 110), Choice, () => pn.StepLevel(1), 80);
        // The level group, this box and the daily label all lie at (300, 660) and are 460 wide, so
        // two of them shown together would cover each other. The panel gets a handle to each one.
        pn.codeBox = Box(host, pn, pnVersus.Field.Code, "txtCodeEntry", new Vector2(300, 660), 460).gameObject;
        pn.txtDaily = host.Label("txtDaily", "", At.Top, new Vector2(300, 660), new Vector2(460, 110), 56, Gold, outline: true);
        Row(host, "Difficulty", "COMPUTER", 820);
        pn.txtDifficulty = CaptionOf(host.FlatButton("btnVersusDifficulty", "NORMAL", At.Top, new Vector2(190, 820), new Vector2(620, 110), Choice, pn.CycleDifficulty, 52));
        Row(host, "Port", "PORT", 980);
        Box(host, pn, pnVersus.Field.Port, "txtPortEntry", new Vector2(190, 980), 620);
        Row(host, "Password", "PASSWORD", 1140);
        // Both forms have a box for Field.Password, so the panel's list holds two entries with
        // that key. Code that looks a box up by its field must handle both, not stop at the first.
        Box(host, pn, pnVersus.Field.Password, "txtHostPassword", new Vector2(190, 1140), 620);
        host.Label("PasswordNote", "optional; players type it to get in", At.Top, new Vector2(190, 1225), new Vector2(620, 50), 34, Caption);
        host.Button("btnHostMatch", "HOST", At.Top, new Vector2(0, 1420), new Vector2(620, 180), Green, pn.HostMatch, ButtonIcon.Chevron, fontSize: 96);

        // JOIN: an address typed, or a match from the local network.
        var join = ui.In(ui.Node("JoinForm", At.Top, new Vector2(0, 0), new Vector2(1125, 2000), new Vector2(0.5f, 0)));
        pn.joinForm = join.t.gameObject;
        Row(join, "Address", "ADDRESS", 660);
        Box(join, pn, pnVersus.Field.Address, "txtAddressEntry", new Vector2(190, 660), 620);
        Row(join, "JoinPassword", "PASSWORD", 820);
        Box(join, pn, pnVersus.Field.Password, "txtJoinPassword", new Vector2(190, 820), 620);
        join.Button("btnJoinMatch", "JOIN", At.Top, new Vector2(0, 1030), new Vector2(620, 180), Green, pn.JoinMatch, ButtonIcon.Chevron, fontSize: 96);
        join.Label("FoundCaption", "ON THIS NETWORK", At.Top, new Vector2(0, 1250), new Vector2(1000, 70), 48, Gold);
        join.Label("FoundNote", "matches found nearby; press one to join it", At.Top, new Vector2(0, 1310), new Vector2(1000, 50), 34, Caption);
        for (var i = 0; i < pnVersus.MostFound; i++)
        {
            // A for loop has one variable for all its turns, so a lambda that captured i would see
            // its last value, MostFound, whichever button was pressed. The copy gives each button
            // its own number.
            var index = i;
            var b = join.FlatButton("btnFound" + (i + 1).ToString(CultureInfo.InvariantCulture), "", At.Top, new Vector2(0, 1420 + i * 130), new Vector2(1000, 110), Choice, () => pn.JoinFound(index), 40);
            // Slot i is the same match in foundButtons, foundCaptions and JoinFound, so the three
            // have to stay in step. The button starts hidden and without a caption, as no match is
            // known yet.
            pn.foundButtons[i] = b.gameObject;
            pn.foundCaptions[i] = CaptionOf(b);
            b.gameObject.SetActive(false);
        }

        // The lobby: who is in and on which faction, the factions to pick, READY, the host's START.
        var lobby = ui.In(ui.Node("LobbyCard", At.Top, new Vector2(0, 0), new Vector2(1125, 2000), new Vector2(0.5f, 0)));
        pn.lobbyCard = lobby.t.gameObject;
        pn.txtLobbyMap = lobby.Label("txtLobbyMap", "", At.Top, new Vector2(0, 330), new Vector2(1080, 80), 52, Gold, outline: true);
        // One row is made for each possible seat and hidden, so the panel only fills and shows
        // rows and never has to create them. Rows are 120 apart and 104 high, which leaves 16
        // between them.
        for (var i = 0; i < LockstepLimits.MaxFactions; i++)
        {
            var rowImg = lobby.Img("Seat" + (i + 1).ToString(CultureInfo.InvariantCulture), At.Top, new Vector2(0, 470 + i * 120), new Vector2(1020, 104), Color.FromHex(0x000000, 0.25f), radius: 30);
            var row = lobby.In(rowImg);
            pn.seatRows[i] = rowImg.gameObject;
            pn.seatMarks[i] = row.Img("Mark", At.Left, new Vector2(56, 0), new Vector2(56, 56), Color.White, Sprites.Circle);
            // The 250 is half the label's width, so its left edge is 110 from the row's left end.
            // The mark ends at 56 + 28 = 84, so the name starts 26 after it.
            pn.seatNames[i] = row.Label("txtSeatName", "", At.Left, new Vector2(110 + 250, 0), new Vector2(500, 90), 44, Color.White, TextAnchor.MiddleLeft);
            pn.seatFactions[i] = row.Label("txtSeatFaction", "", At.Right, new Vector2(-390, 0), new Vector2(200, 90), 44, Color.White, outline: true);
            pn.seatReady[i] = row.Label("txtSeatReady", "", At.Right, new Vector2(-130, 0), new Vector2(240, 90), 40, Caption);
            rowImg.gameObject.SetActive(false);
        }
        lobby.Label("FactionCaption", "YOUR FACTION", At.Top, new Vector2(0, 1110), new Vector2(1000, 70), 48, Caption);
        for (var f = 0; f < LockstepLimits.MaxFactions; f++)
        {
            // Copied for the lambda, as with the found matches. The number is also cast to
            // FactionType below, so the buttons must follow the order of that enum for the name,
            // the tint and the pick to agree.
            var faction = f;
            // The offset centres a row of five: f = 0 lies at -424, f = 2 at 0 and f = 4 at 424.
            // Another number of factions needs another offset to stay centred.
            var b = lobby.FlatButton("btnFaction" + (f + 1).ToString(CultureInfo.InvariantCulture), pnVersus.FactionName(f), At.Top, new Vector2((f - 2) * 212, 1240), new Vector2(200, 140), Color.White, () => pn.PickFaction(faction), 38);
            b.OnClickSound();
            var tint = b.gameObject.AddComponent<FactionTint>();
            tint.faction = (FactionType)f;
            tint.shade = 0.85f;
            pn.factionButtons[f] = b.gameObject;
            pn.factionCaptions[f] = CaptionOf(b);
        }
        // READY and START are both 480 wide and stand at minus and plus ReadyBesideStart, so that
        // constant must be over 240 to keep them apart.
        var ready = lobby.Button("btnReady", "READY", At.Top, new Vector2(-pnVersus.ReadyBesideStart, 1460), new Vector2(480, 160), Orange, pn.ToggleReady, fontSize: 72);
        pn.btnReady = ready.gameObject;
        pn.txtReady = CaptionOf(ready);
        var start = lobby.Button("btnStart", "START", At.Top, new Vector2(pnVersus.ReadyBesideStart, 1460), new Vector2(480, 160), Green, pn.StartMatch, fontSize: 72);
        pn.btnStart = start.gameObject;
        pn.txtStart = CaptionOf(start);
        lobby.Button("btnLeaveLobby", "LEAVE", At.Top, new Vector2(0, 1680), new Vector2(420, 120), Violet, pn.LeaveLobby, fontSize: 56);

        // The status line and HOME belong to the panel itself and not to a group, so they stay in
        // sight whichever group is hidden.
        pn.txtStatus = ui.Label("txtStatus", "", At.Top, new Vector2(0, 2100), new Vector2(1100, 170), 36, Color.FromHex(0xFFD0C0));
        ui.Button("btnHome", "HOME", At.Top, new Vector2(0, 2290), new Vector2(480, 130), Orange, pn.Home, fontSize: 60);
        return pn;
    }

    /// <summary>
    /// The caption spans x -540 to -220, and a 620-wide box at x 190 starts at -120, so 100 is left
    /// between them.
    /// </summary>
    private static void Row(Ui ui, string name, string caption, float y) =>
        ui.Label(name + "Caption", caption, At.Top, new Vector2(-380, y), new Vector2(320, 100), 48, Caption, TextAnchor.MiddleLeft);

    /// <summary>A box the player presses to type into: the panel writes what is typed, or dots for a password.</summary>
    private static Image Box(Ui ui, pnVersus pn, pnVersus.Field field, string name, Vector2 at, float width, Vector2? anchor = null)
    {
        // The image must be a pointer target for the Button added next to be pressed. The press
        // passes on only the field, so either password box asks for the same focus.
        var box = ui.Img("Box" + field, anchor ?? At.Top, at, new Vector2(width, 110), Color.FromHex(0x000000, 0.3f), radius: 28, raycast: true);
        box.gameObject.AddComponent<Button>().OnClick(() => pn.Focus(field));
        // The text is 30 narrower than its box, 15 on each side, so a 620-wide box has 590 for
        // what is typed.
        var text = ui.In(box).Label(name, "", At.Centre, Vector2.Zero, new Vector2(width - 30, 110), field == pnVersus.Field.Password ? 60 : 48, Color.White);
        pn.fields.Add((field, box, text));
        return box;
    }

    /// <summary>
    /// Gives null if the button has no text under it, so whoever uses a stored caption must allow
    /// for that. Inactive children are searched too, so a hidden caption is still found.
    /// </summary>
    private static Text? CaptionOf(Button b) => b.GetComponentInChildren<Text>(includeInactive: true);
}
