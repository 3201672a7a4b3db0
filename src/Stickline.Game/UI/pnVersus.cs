/*
 * Runs the versus lobby screen from polled state: each frame Update gives typed keys to the
 * focused box, then Refresh redraws the panel from its own fields and the current IVersusLink. The
 * button handlers only change those fields or call the link, so the outcome of hosting, joining or
 * picking appears when a later Refresh reads the link again. ChosenMap, ChosenPort and
 * ChosenAddress turn typed text into checked values; on bad input they return null and leave the
 * reason in message, which is shown ahead of the link's status. The link may be null, and each use
 * allows for that.
 */
using System.Globalization;
using System.Text;
using Stickline.Engine;
using Stickline.Game.Versus;

namespace Stickline.Game;

/// <summary>
/// The versus lobby: HOST a match (a campaign level, a custom code or today's daily map, the computer's
/// difficulty, a port and an optional password) or JOIN one by address or from the matches found on the
/// local network; then the players in the lobby, the faction picks, READY and the host's START. The network
/// is the host's (<see cref="IVersusLink"/>); this panel only shows it and passes the player's choices on.
/// </summary>
public sealed class pnVersus : Component
{
    public const int DefaultPort = 27960;
    public const int MostFound = 4;
    /// <summary>
    /// Longest text a box takes, in characters; one limit for each box typed through Update. The
    /// password is not among them, as the link takes it.
    /// </summary>
    public const int MostTyped = 24;
    public const string NoLink = "Versus needs the game's window.";

    public enum Tab
    {
        Host,
        Join,
    }

    public enum Field
    {
        None,
        Name,
        Level,
        Code,
        Port,
        Address,
        Password,
    }

    /// <summary>
    /// CycleMap steps through these by number and wraps at 3, so a new kind needs that divisor
    /// changed too.
    /// </summary>
    public enum MapKind
    {
        Level,
        Custom,
        Daily,
    }

    public Tab tab = Tab.Host;
    public Field focus = Field.None;
    public MapKind mapKind = MapKind.Level;
    public readonly StringBuilder level = new("4");
    public MatchDifficulty difficulty = MatchDifficulty.Normal;
    public readonly StringBuilder playerName = new("PLAYER");
    public readonly StringBuilder code = new();
    public readonly StringBuilder port = new(DefaultPort.ToString(CultureInfo.InvariantCulture));
    public readonly StringBuilder address = new("127.0.0.1:" + DefaultPort.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// What the panel itself has to say. While it is not empty it hides the link's status, so the
    /// handlers clear it before they host or join.
    /// </summary>
    public string message = "";

    // Built by the panel's builder.
    public GameObject? hostForm, joinForm, lobbyCard, formTabs, levelGroup, codeBox, btnStart, btnReady;
    public Text? txtMapKind, txtDaily, txtDifficulty, txtStatus, txtLobbyMap, txtReady, txtStart;
    public Image? tabHost, tabJoin;
    /// <summary>
    /// Each typed box with its frame and its text; Refresh walks this list, so a field missing from
    /// it gets no focus colour and no cursor.
    /// </summary>
    public readonly List<(Field field, Image box, Text text)> fields = new();
    /// <summary>
    /// The seat arrays go by position in the lobby's seat list, not by seat Id or faction.
    /// </summary>
    public readonly GameObject?[] seatRows = new GameObject?[LockstepLimits.MaxFactions];
    public readonly Text?[] seatNames = new Text?[LockstepLimits.MaxFactions];
    public readonly Text?[] seatFactions = new Text?[LockstepLimits.MaxFactions];
    public readonly Text?[] seatReady = new Text?[LockstepLimits.MaxFactions];
    public readonly Image?[] seatMarks = new Image?[LockstepLimits.MaxFactions];
    /// <summary>
    /// The faction arrays go by faction number, which is also the faction's bit in OpenFactions.
    /// </summary>
    public readonly GameObject?[] factionButtons = new GameObject?[LockstepLimits.MaxFactions];
    public readonly Text?[] factionCaptions = new Text?[LockstepLimits.MaxFactions];
    public readonly GameObject?[] foundButtons = new GameObject?[MostFound];
    public readonly Text?[] foundCaptions = new Text?[MostFound];

    /// <summary>Canvas units between two faction buttons' centres.</summary>
    public const float FactionStep = 212;
    /// <summary>
    /// How far left of the middle READY stands, in canvas units, when START is shown as well.
    /// </summary>
    public const float ReadyBesideStart = 265;

    private static readonly Color BoxIdle = Color.FromHex(0x000000, 0.3f);
    private static readonly Color BoxFocused = Color.FromHex(0x000000, 0.55f);

    /// <summary>
    /// Looked up at each use rather than kept, so methods that use it more than once take it into a
    /// local first.
    /// </summary>
    private IVersusLink? Link => VersusLink.Of(world);

    /// <summary>
    /// Clears any old message and searches the network only if the JOIN tab is the one left open.
    /// </summary>
    protected override void OnEnable()
    {
        message = Link is null ? NoLink : "";
        Link?.Search(tab == Tab.Join);
        Refresh();
    }

    /// <summary>
    /// Stops the search and the password typing, which belong to the link and would otherwise go on
    /// with the panel hidden.
    /// </summary>
    protected override void OnDisable()
    {
        if (Link is { } link)
        {
            link.Search(false);
            link.TypingPassword = false;
        }
        focus = Field.None;
    }

    protected override void Update()
    {
        var keys = world.Keys;
        // The password is left out here: the link collects it while TypingPassword is set, and
        // this panel reads only its length.
        if (keys.Any && focus is not (Field.None or Field.Password) && Typed(focus) is { } into)
        {
            if (keys.WentDown(Key.Backspace) && into.Length > 0)
                into.Length--;
            // Backspace has been handled by now, so a full box can lose a letter and take a new
            // one in the same frame. Text goes in as capitals, except an address, which keeps its
            // case.
            if (keys.Typed is var c and not '\0' && into.Length < MostTyped && Takes(focus, c))
                into.Append(focus == Field.Address ? c : char.ToUpperInvariant(c));
        }
        Refresh();
    }

    /// <summary>Whether a field takes a character: digits for the port, an address's letters and marks, names' and codes' letters.</summary>
    public static bool Takes(Field field, char c) => field switch
    {
        Field.Port or Field.Level => char.IsAsciiDigit(c),
        Field.Address => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '[' or ']',
        Field.Code => char.IsAsciiLetterOrDigit(c) || c == '-',
        Field.Name => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.',
        _ => false,
    };

    /// <summary>
    /// The text behind a field; null for None and Password, which have none on this panel.
    /// </summary>
    private StringBuilder? Typed(Field f) => f switch
    {
        Field.Name => playerName,
        Field.Level => level,
        Field.Code => code,
        Field.Port => port,
        Field.Address => address,
        _ => null,
    };

    /// <summary>
    /// Choosing the focused field again drops the focus. None gives None either way, so other
    /// methods call Focus(None) to end typing, and that also takes TypingPassword off the link.
    /// </summary>
    public void Focus(Field f)
    {
        focus = focus == f ? Field.None : f;
        if (Link is { } link)
            link.TypingPassword = focus == Field.Password;
    }

    /// <summary>
    /// Ends typing, drops the old message and searches only while JOIN is showing.
    /// </summary>
    public void ShowTab(Tab t)
    {
        tab = t;
        Focus(Field.None);
        focus = Field.None;
        message = Link is null ? NoLink : "";
        Link?.Search(t == Tab.Join);
    }

    /// <summary>
    /// Goes LEVEL, CUSTOM, DAILY and round again, passing over DAILY when the host program has no
    /// date for today.
    /// </summary>
    public void CycleMap()
    {
        mapKind = (MapKind)(((int)mapKind + 1) % 3);
        if (mapKind == MapKind.Daily && world.Host.Today is null)
            mapKind = MapKind.Level;
    }

    /// <summary>
    /// Text that does not read as a number, an empty box included, counts as 1, so a step of +1
    /// from there gives 2. The sum is made as a long so it cannot overflow before it is clamped:
    /// "4" with -10 gives 1.
    /// </summary>
    public void StepLevel(int by)
    {
        var now = int.TryParse(level.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
        level.Clear().Append(Math.Clamp((long)now + by, 1, StartInfo.MaxLevel).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Wraps from the last difficulty to the first. A value missing from the order would have index
    /// -1, and so go to the first as well.
    /// </summary>
    public void CycleDifficulty() =>
        difficulty = Difficulty.Order[(Array.IndexOf(Difficulty.Order, difficulty) + 1) % Difficulty.Order.Length];

    /// <summary>The map the host form names; null, with the reason said, when it names none.</summary>
    public VersusMap? ChosenMap()
    {
        switch (mapKind)
        {
            case MapKind.Custom:
                var spec = MatchSpec.FromCode(code.ToString().Trim(), out var error);
                if (spec is null)
                {
                    message = (error ?? "Type a share code") + ".";
                    return null;
                }
                // Sends the code as the spec writes it, not as typed. Level 0 means no campaign
                // level; VersusMap looks at the day first, then the code, then the level.
                return new VersusMap(0, spec.Code);
            case MapKind.Daily:
                if (world.Host.Today is not { } today)
                {
                    message = "There is no date for the daily map.";
                    return null;
                }
                // The host's day travels as text, so every peer builds that day's map whatever its
                // own clock says.
                return new VersusMap(0, "", DailyMap.Text(today));
            default:
                // NumberStyles.None takes digits alone, so signs, spaces and an empty box fail, as
                // does a number too big for an int.
                if (int.TryParse(level.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= StartInfo.MaxLevel)
                    return new VersusMap(n);
                message = $"A level is a number from 1 to {StartInfo.MaxLevel.ToString(CultureInfo.InvariantCulture)}.";
                return null;
        }
    }

    /// <summary>A port from 1 to 65535; null, with the reason said, for anything else.</summary>
    public int? ChosenPort(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and <= 65535)
            return p;
        message = "A port is a number from 1 to 65535.";
        return null;
    }

    /// <summary>
    /// Works only while the link is idle. The map is checked before the port and the first failure
    /// stops there, so message holds one reason and nothing is sent.
    /// </summary>
    public void HostMatch()
    {
        if (Link is not { State: VersusLinkState.Idle } link)
            return;
        Focus(Field.None);
        if (ChosenMap() is not { } map || ChosenPort(port.ToString()) is not { } p)
            return;
        message = "";
        link.Host(map, (int)difficulty, p, playerName.ToString());
    }

    /// <summary>"host:port", "host" (the default port) or "[v6]:port"; null, with the reason said, when it is none.</summary>
    public (string host, int port)? ChosenAddress()
    {
        var text = address.ToString().Trim();
        var host = text;
        var p = DefaultPort;
        var colon = text.LastIndexOf(':');
        // Splits off a port when there is exactly one colon, or when a bracketed address is
        // followed by one. "pc:5000" gives "pc" and 5000; "[::1]:5000" gives "::1" and 5000; a
        // bare "::1" has several colons, so it stays whole and takes the default port. "pc:"
        // fails, as its port is empty.
        if (colon >= 0 && text.IndexOf(':') == colon || text.StartsWith('[') && text.Contains("]:", StringComparison.Ordinal))
        {
            host = text[..colon].Trim('[', ']');
            if (ChosenPort(text[(colon + 1)..]) is not { } given)
                return null;
            p = given;
        }
        if (host.Length == 0)
        {
            message = "Type the host's address, as 192.168.1.20:27960.";
            return null;
        }
        return (host, p);
    }

    public void JoinMatch()
    {
        if (Link is not { State: VersusLinkState.Idle } link)
            return;
        Focus(Field.None);
        if (ChosenAddress() is not { } at)
            return;
        message = "";
        link.Join(at.host, at.port, playerName.ToString());
    }

    /// <summary>A match from the local network's list: its address goes into the box, and it is joined.</summary>
    public void JoinFound(int index)
    {
        // The list belongs to the link and can be shorter by now than when the button was drawn,
        // so the index is checked again.
        if (Link is not { } link || index >= link.Found.Count)
            return;
        var found = link.Found[index];
        // Written before anything else because JoinMatch reads the box; after a stop for the
        // password, a plain JOIN still goes to this match.
        address.Clear().Append(found.Address).Append(':').Append(found.Match.Port.ToString(CultureInfo.InvariantCulture));
        if (found.Match.Password && link.PasswordLength == 0)
        {
            message = "This match asks for a password: type it, then JOIN.";
            Focus(Field.Password);
            return;
        }
        JoinMatch();
    }

    public void PickFaction(int faction) => Link?.Pick(faction);

    public void ToggleReady()
    {
        // Asks for the opposite of the mark in the lobby as last seen; does nothing outside a
        // lobby or without a seat. The button changes once the link's lobby does.
        if (Link is { Lobby: { } lobby } link && lobby.Mine is { } me)
            link.SetReady(!me.Ready);
    }

    public void StartMatch() => Link?.Start();

    public void LeaveLobby() => Link?.Leave();

    /// <summary>HOME: out of any lobby first.</summary>
    public void Home()
    {
        if (Link is { State: not VersusLinkState.Idle } link)
            link.Leave();
        MainCanvas.Of(world).ClickBackHome();
    }

    /// <summary>Enter: the form's main button, or the ready mark in the lobby.</summary>
    public void Enter()
    {
        // With no link the state is null and no case matches; the same goes for any state other
        // than Idle and Lobby, so Enter then does nothing.
        switch (Link?.State)
        {
            case VersusLinkState.Idle when tab == Tab.Host:
                HostMatch();
                break;
            case VersusLinkState.Idle:
                JoinMatch();
                break;
            case VersusLinkState.Lobby:
                ToggleReady();
                break;
        }
    }

    /// <summary>Shows the link as it is now: the forms while idle, the lobby once in one.</summary>
    public void Refresh()
    {
        var link = Link;
        // No link counts as idle, so the forms still show, with NoLink as the message.
        var state = link?.State ?? VersusLinkState.Idle;
        var idle = state == VersusLinkState.Idle;
        Show(formTabs, idle);
        Show(hostForm, idle && tab == Tab.Host);
        Show(joinForm, idle && tab == Tab.Join);
        Show(lobbyCard, !idle);
        Tint(tabHost, tab == Tab.Host);
        Tint(tabJoin, tab == Tab.Join);
        foreach (var (field, box, text) in fields)
        {
            // The focused box is darker, and its text ends in "_" as a cursor; the password shows
            // as one dot per letter.
            box.color = focus == field ? BoxFocused : BoxIdle;
            var shown = field == Field.Password
                ? new string('\u2022', link?.PasswordLength ?? 0)
                : Typed(field)?.ToString() ?? "";
            SetText(text, shown + (focus == field ? "_" : ""));
        }
        SetText(txtMapKind, mapKind.ToString().ToUpperInvariant());
        Show(levelGroup, mapKind == MapKind.Level);
        Show(codeBox, mapKind == MapKind.Custom);
        Show(txtDaily?.gameObject, mapKind == MapKind.Daily);
        SetText(txtDaily, world.Host.Today is { } d ? DailyMap.Text(d) : "");
        SetText(txtDifficulty, Difficulty.Table[difficulty].Caption);
        if (idle && link is not null)
            ShowFound(link);
        // Any state but Idle comes here, so the lobby itself may still be null.
        if (!idle && link is not null)
            ShowLobby(link);
        var status = link?.Status ?? "";
        SetText(txtStatus, Wrap(message.Length > 0 ? message : status, StatusLetters));
    }

    /// <summary>Letters a line of the status holds across the panel.</summary>
    public const int StatusLetters = 56;

    /// <summary>Lines of at most <paramref name="letters"/> letters, broken between words (a longer word stands alone); the breaks already there stay.</summary>
    public static string Wrap(string text, int letters)
    {
        var lines = new List<string>();
        foreach (var given in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in given.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The 1 is the space before the word. With 4 letters, "a bb ccc" becomes "a bb"
                // and "ccc": "a bb" is exactly 4 and fits, and adding "ccc" would make 8.
                if (line.Length > 0 && line.Length + 1 + word.Length > letters)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                line.Append(line.Length > 0 ? " " : "").Append(word);
            }
            // Added even when empty, so blank lines in the text are kept.
            lines.Add(line.ToString());
        }
        return string.Join('\n', lines);
    }

    private void ShowFound(IVersusLink link)
    {
        for (var i = 0; i < MostFound; i++)
        {
            // Only the first MostFound matches get a button; the rest of the link's list is not
            // shown.
            var shown = i < link.Found.Count;
            Show(foundButtons[i], shown && tab == Tab.Join);
            if (!shown)
                continue;
            var f = link.Found[i].Match;
            var line = $"{f.HostName} · {f.Map} · {f.Players.ToString(CultureInfo.InvariantCulture)}/{f.MostPlayers.ToString(CultureInfo.InvariantCulture)}"
                + (f.Password ? " · PASSWORD" : "") + (f.Started ? " · PLAYING" : "") + (f.Build.Length == 0 ? " · OTHER VERSION" : "");
            SetText(foundCaptions[i], line);
        }
    }

    private void ShowLobby(IVersusLink link)
    {
        var lobby = link.Lobby;
        SetText(txtLobbyMap, lobby is null ? "" : $"{lobby.Map.Caption} · COMPUTER {Difficulty.Table[(MatchDifficulty)lobby.Difficulty].Caption}");
        for (var i = 0; i < LockstepLimits.MaxFactions; i++)
        {
            // The cast makes an empty row null; a plain default seat would look like seat 0 on
            // faction 0.
            var seat = lobby is not null && i < lobby.Seats.Count ? lobby.Seats[i] : (LobbySeat?)null;
            Show(seatRows[i], seat is not null);
            if (seat is not { } s)
                continue;
            // YOU is tested first, so the host sees it on their own seat and the others see HOST
            // there.
            SetText(seatNames[i], s.Name + (s.Id == lobby!.You ? "  (YOU)" : s.Id == VersusLobby.HostSeat ? "  (HOST)" : ""));
            SetText(seatFactions[i], s.Faction >= 0 ? FactionName(s.Faction) : "-");
            if (seatMarks[i] is { } mark && s.Faction >= 0 && Factions.Of((FactionType)s.Faction) is { } fa)
                mark.color = fa.ColourIn(ColourPalette.ColourBlind(world));
            SetText(seatReady[i], s.Ready ? "\u2713 READY" : "not ready");
        }
        var mine = lobby?.Mine;
        // One bit per faction: a mask of 5 means factions 0 and 2 are open, so two buttons.
        var shownFactions = lobby is null ? 0 : System.Numerics.BitOperations.PopCount((uint)lobby.OpenFactions);
        // Counts only the open factions, so closed ones leave no gap. Three buttons stand at -212,
        // 0 and 212, two at -106 and 106.
        var place = 0;
        for (var f = 0; f < LockstepLimits.MaxFactions; f++)
        {
            var open = lobby is not null && (lobby.OpenFactions & (1 << f)) != 0;
            Show(factionButtons[f], open);
            if (!open)
                continue;
            // The map's factions side by side, centred, however many it has.
            if (factionButtons[f]?.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new System.Numerics.Vector2((place++ - (shownFactions - 1) / 2f) * FactionStep, rt.anchoredPosition.Y);
            // When nobody holds the faction this is a default seat, whose faction reads 0, so the
            // test below goes by its null name.
            var holder = lobby!.Seats.FirstOrDefault(s => s.Faction == f);
            var caption = FactionName(f) + (mine is { } me && me.Faction == f ? "\n\u2713" : holder.Name is not null ? "\nTAKEN" : "");
            SetText(factionCaptions[f], caption);
        }
        // The caption says what a press will do, not how things stand: a ready player reads NOT
        // READY.
        SetText(txtReady, mine is { Ready: true } ? "NOT READY" : "READY");
        Show(btnStart, link.IsHost);
        // Beside START on the host's panel; alone, it stands in the middle.
        if (btnReady?.GetComponent<RectTransform>() is { } readyRect)
            readyRect.anchoredPosition = new System.Numerics.Vector2(link.IsHost ? -ReadyBesideStart : 0, readyRect.anchoredPosition.Y);
        // AllReady needs at least two seats, so a host alone reads WAITING even when ready.
        SetText(txtStart, lobby is { AllReady: true } ? "START" : "WAITING");
        // A map whose towers are all one faction's seats nobody else: say so rather than wait for a join that is turned away.
        if (link.IsHost && lobby is { } view && System.Numerics.BitOperations.PopCount((uint)view.OpenFactions) < 2)
            message = OneFactionMap;
        else if (message == OneFactionMap)
            message = "";
    }

    /// <summary>
    /// ShowLobby compares message with this text and clears it only on a match, so other messages
    /// survive. It is set after Refresh has written the status line, so it appears at the next
    /// Refresh.
    /// </summary>
    public const string OneFactionMap = "This map has no other faction to play: LEAVE and host another.";

    /// <summary>The faction as a player reads it: "BLUE", "RED"...</summary>
    public static string FactionName(int faction) =>
        Factions.Of((FactionType)faction)?.displayName.ToUpperInvariant() ?? "FACTION " + (faction + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Refresh calls this every frame, so it acts only on a change; a part that was not built is
    /// passed over.
    /// </summary>
    private static void Show(GameObject? go, bool shown)
    {
        if (go is not null && go.activeSelf != shown)
            go.SetActive(shown);
    }

    private static void Tint(Image? img, bool on)
    {
        if (img is not null)
            img.color = on ? PanelColors.Blue : Color.FromHex(0xFFFFFF, 0.16f);
    }

    private static void SetText(Text? t, string s)
    {
        if (t is not null && t.text != s)
            t.text = s;
    }
}
