/*
 * Drives pnVersus inside a stepped world by button presses, typed keys and direct calls, then
 * checks the texts it shows and the calls it makes on its link. Tests that need a link begin with
 * Open, which puts a FakeLink into the world before showing the panel; state goes in through the
 * fake's properties and the panel's requests come out through what its methods recorded. A pressed
 * button or a direct call reaches the link at once, so its records are checked straight away,
 * while keys, changed link state and new texts need g.Step first.
 */
using Stickline.Engine;
using Stickline.Game.Versus;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests.Versus;

/// <summary>The versus panel in a world, over a stand-in for the host's network that keeps what it was asked.</summary>
public class VersusPanelTests
{
    /// <summary>
    /// Records requests without acting on them: hosting or joining leaves State alone, so a test
    /// sets State, Lobby and Found itself to play the network's part.
    /// </summary>
    private sealed class FakeLink : IVersusLink
    {
        public VersusLinkState State { get; set; }
        public string Status { get; set; } = "";
        public bool IsHost { get; set; }
        public LobbyView? Lobby { get; set; }
        public IReadOnlyList<FoundHost> Found { get; set; } = [];
        public bool TypingPassword { get; set; }
        public int PasswordLength { get; set; }
        public bool Searching;
        /// <summary>
        /// Null means nothing was asked since the test last cleared it; a second request overwrites
        /// the first, unlike Picks and Marks, which keep order and repeats.
        /// </summary>
        public (VersusMap Map, int Difficulty, int Port, string Name)? Hosted;
        public (string Address, int Port, string Name)? Joined;
        public readonly List<int> Picks = new();
        public readonly List<bool> Marks = new();
        public int Starts;

        public void Search(bool on) => Searching = on;

        public void Host(VersusMap map, int difficulty, int port, string name) => Hosted = (map, difficulty, port, name);

        public void Join(string address, int port, string name) => Joined = (address, port, name);

        public void Pick(int faction) => Picks.Add(faction);

        public void SetReady(bool ready) => Marks.Add(ready);

        public void Start() => Starts++;

        /// <summary>
        /// Alone among the requests this one moves State, so that a test can see the panel let the
        /// lobby go.
        /// </summary>
        public void Leave() => State = VersusLinkState.Idle;
    }

    /// <summary>
    /// The link has to be in the world before the panel is opened, and the last step lets the panel
    /// run a frame with it. The caller owns the returned world and disposes it.
    /// </summary>
    private static (GameWorld G, pnVersus Pn, FakeLink Link, ScriptedKeyboard Keys) Open()
    {
        var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("N", 0, -5, "Neutral", 10))));
        g.Step();
        var link = new FakeLink();
        VersusLink.Give(g.World, link);
        var keys = ScriptedKeyboard.For(g.World);
        MainCanvas.Of(World.Current).ClickShowVersus();
        g.Step();
        return (g, MainCanvas.Of(World.Current).pnVersus!, link, keys);
    }

    /// <summary>
    /// Replaces a box's text as a player would: focus it, press Backspace as often as the longest
    /// entry could need, then type. Keys are taken in as the world steps, so frames are run for
    /// each key with some to spare; "zed" gets 3 + 2 = 5.
    /// </summary>
    private static void Field(GameWorld g, ScriptedKeyboard keys, pnVersus pn, string box, string text)
    {
        Assert.True(KeyboardControls.Press(pn, box));
        for (var i = 0; i < pnVersus.MostTyped; i++)
            keys.Press(Key.Backspace);
        g.Step(pnVersus.MostTyped + 1);
        keys.Type(text);
        g.Step(text.Length + 2);
    }

    [Fact]
    public void The_host_form_sends_what_it_shows_and_refuses_a_map_or_port_that_is_none()
    {
        var (g, pn, link, keys) = Open();
        using var _ = g;
        Assert.Equal("pnVersus", GameSession.ShownPanel(MainCanvas.Of(World.Current)));

        Field(g, keys, pn, "BoxName", "zed");
        Field(g, keys, pn, "BoxLevel", "12");
        pn.CycleDifficulty();
        Assert.True(KeyboardControls.Press(pn, "btnHostMatch"));
        Assert.Equal((new VersusMap(12), (int)MatchDifficulty.Hard, pnVersus.DefaultPort, "ZED"), link.Hosted);

        // Cleared so that a null after the next press proves a refusal rather than showing the
        // earlier request.
        link.Hosted = null;
        pn.CycleMap();
        g.Step();
        Field(g, keys, pn, "BoxCode", "ZZZZ-ZZZZ");
        Assert.True(KeyboardControls.Press(pn, "btnHostMatch"));
        Assert.Null(link.Hosted);
        g.Step();
        Assert.Contains("is not a match", pn.txtStatus!.text);

        // The code is valid now, leaving the port, above 65535, as the only reason to refuse. It
        // is typed in lower case to show that the link still gets it in the code's own form.
        var code = MatchSpec.Default(4321).Code;
        Field(g, keys, pn, "BoxCode", code.ToLowerInvariant());
        Field(g, keys, pn, "BoxPort", "70000");
        Assert.True(KeyboardControls.Press(pn, "btnHostMatch"));
        Assert.Null(link.Hosted);
        g.Step();
        Assert.Equal("A port is a number from 1 to 65535.", pn.txtStatus!.text);
        Field(g, keys, pn, "BoxPort", "4000");
        // Enter hosts just as the button does, and the name and difficulty set earlier still hold.
        keys.Press(Key.Enter);
        g.Step(2);
        Assert.Equal((new VersusMap(0, code), (int)MatchDifficulty.Hard, 4000, "ZED"), link.Hosted);
    }

    /// <summary>What is typed while the password's box has the focus never reaches the panel: the host's window takes it past the world.</summary>
    [Fact]
    public void The_password_box_shows_dots_and_takes_nothing_from_the_worlds_keys()
    {
        var (g, pn, link, keys) = Open();
        using var _ = g;
        Assert.True(KeyboardControls.Press(pn, "BoxPassword"));
        Assert.True(link.TypingPassword);
        keys.Type("lantern");
        g.Step(10);
        // Seven letters were typed but the link reports three, so three dots show that the box
        // follows the link's count and not the world's keys.
        link.PasswordLength = 3;
        g.Step();

        var shown = pn.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();
        Assert.DoesNotContain(shown, t => t.Contains("lantern", StringComparison.OrdinalIgnoreCase) || t.Contains("LANTERN", StringComparison.Ordinal));
        Assert.Contains("\u2022\u2022\u2022_", shown);
        // The typed letters did not spill into the name either.
        Assert.Equal("PLAYER", pn.playerName.ToString());
        Assert.True(KeyboardControls.Press(pn, "BoxName"));
        Assert.False(link.TypingPassword);
        MainCanvas.Of(World.Current).ClickBackHome();
        Assert.False(link.TypingPassword);
    }

    /// <summary>
    /// A null host marks an address to be refused. An IPv6 address needs brackets to carry a port,
    /// since the bare "::1" is read whole as the host; an empty host, an empty port or one above
    /// 65535 is refused.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5:4000", "10.0.0.5", 4000)]
    [InlineData("lan-host", "lan-host", pnVersus.DefaultPort)]
    [InlineData("[::1]:27961", "::1", 27961)]
    [InlineData("::1", "::1", pnVersus.DefaultPort)]
    [InlineData("host:99999", null, 0)]
    [InlineData("host:", null, 0)]
    [InlineData(":27960", null, 0)]
    public void A_typed_address_is_read_with_its_port(string typed, string? host, int port)
    {
        var (g, pn, link, _) = Open();
        using var __ = g;
        pn.ShowTab(pnVersus.Tab.Join);
        Assert.True(link.Searching);
        pn.address.Clear().Append(typed);

        pn.JoinMatch();

        Assert.Equal(host is null ? null : (host, port, "PLAYER"), link.Joined);
        if (host is null)
            Assert.NotEqual("", pn.message);
    }

    [Fact]
    public void A_match_found_nearby_is_joined_at_its_address_and_one_with_a_password_asks_for_it_first()
    {
        var (g, pn, link, _) = Open();
        using var __ = g;
        pn.ShowTab(pnVersus.Tab.Join);
        link.Found = [new FoundHost("192.168.1.20", new FoundMatch("b", "ANN", "LEVEL 4", 1, 3, false, false, 27962)),
            new FoundHost("192.168.1.21", new FoundMatch("", "CY", "DAILY 2027-01-02", 2, 3, true, false, 27960))];
        g.Step();
        Assert.Equal("CY · DAILY 2027-01-02 · 2/3 · PASSWORD · OTHER VERSION", pn.foundCaptions[1]!.text);

        // The second match needs a password, so pressing it only moves the focus to the password
        // box; the first joins at once, with the port it was found with.
        Assert.True(KeyboardControls.Press(pn, "btnFound2"));
        Assert.Null(link.Joined);
        Assert.True(link.TypingPassword);
        Assert.True(KeyboardControls.Press(pn, "btnFound1"));
        Assert.Equal(("192.168.1.20", 27962, "PLAYER"), link.Joined);
    }

    [Fact]
    public void The_lobby_shows_the_seats_offers_the_maps_factions_and_passes_picks_marks_and_the_start_on()
    {
        var (g, pn, link, _) = Open();
        using var __ = g;
        link.State = VersusLinkState.Lobby;
        // The mask 0b1011 has bits 0, 1 and 3 set, so the first, second and fourth faction buttons
        // show. You is 7, which makes BO's seat the viewer's own: faction 1 gets the tick and
        // ANN's faction 0 reads as taken.
        link.Lobby = new LobbyView(7, new VersusMap(4), 2, 0b1011, [new LobbySeat(0, "ANN", 0, true), new LobbySeat(7, "BO", 1, false)]);
        g.Step();

        Assert.False(pn.hostForm!.activeSelf);
        Assert.True(pn.lobbyCard!.activeSelf);
        Assert.Equal("LEVEL 4 · COMPUTER HARD", pn.txtLobbyMap!.text);
        Assert.Equal(["ANN  (HOST)", "BO  (YOU)"], pn.seatNames.Take(2).Select(t => t!.text));
        Assert.False(pn.seatRows[2]!.activeSelf);
        Assert.Equal([true, true, false, true, false], pn.factionButtons.Select(b => b!.activeSelf));
        Assert.Equal("BLUE\nTAKEN", pn.factionCaptions[0]!.text);
        Assert.Equal("RED\n\u2713", pn.factionCaptions[1]!.text);
        Assert.False(pn.btnStart!.activeSelf);

        Assert.True(KeyboardControls.Press(pn, "btnFaction4"));
        Assert.True(KeyboardControls.Press(pn, "btnReady"));
        // Buttons are numbered from 1 and factions from 0, so btnFaction4 picks 3.
        Assert.Equal([3], link.Picks);
        Assert.Equal([true], link.Marks);

        link.IsHost = true;
        link.Lobby = link.Lobby with { You = 0 };
        g.Step();
        Assert.True(pn.btnStart!.activeSelf);
        Assert.Equal("WAITING", pn.txtStart!.text);
        // BO's mark was the one missing; with both seats ready the caption turns from WAITING to
        // START.
        link.Lobby = link.Lobby with { Seats = [new LobbySeat(0, "ANN", 0, true), new LobbySeat(7, "BO", 1, true)] };
        g.Step();
        Assert.Equal("START", pn.txtStart.text);
        Assert.True(KeyboardControls.Press(pn, "btnStart"));
        Assert.Equal(1, link.Starts);
        Assert.True(KeyboardControls.Press(pn, "btnHome"));
        Assert.Equal(VersusLinkState.Idle, link.State);
    }

    [Fact]
    public void A_host_on_a_map_of_one_faction_is_told_so_and_a_joiner_sees_ready_alone_in_the_middle()
    {
        var (g, pn, link, _) = Open();
        using var __ = g;
        link.State = VersusLinkState.Lobby;
        link.IsHost = true;
        link.Lobby = new LobbyView(0, new VersusMap(1), 0, 0b1, [new LobbySeat(0, "ANN", 0, false)]);
        g.Step();
        // The status is wrapped to fit, so its line breaks are turned back into spaces before
        // comparing.
        Assert.Equal(pnVersus.OneFactionMap, pn.txtStatus!.text.Replace('\n', ' '));
        // Ready moves left to make room for the host's start button; a joiner has none, so it sits
        // at 0.
        Assert.Equal(-pnVersus.ReadyBesideStart, pn.btnReady!.GetComponent<RectTransform>()!.anchoredPosition.X);

        link.IsHost = false;
        link.Lobby = new LobbyView(7, new VersusMap(4), 0, 0b11, [new LobbySeat(0, "ANN", 0, false), new LobbySeat(7, "BO", 1, false)]);
        g.Step();
        Assert.Equal("", pn.txtStatus.text);
        Assert.Equal(0, pn.btnReady.GetComponent<RectTransform>()!.anchoredPosition.X);
    }

    [Fact]
    public void Without_the_hosts_network_the_panel_says_versus_needs_the_window()
    {
        // Set up by hand because Open would give the world a link.
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("N", 0, -5, "Neutral", 10))));
        g.Step();
        MainCanvas.Of(World.Current).ClickShowVersus();
        g.Step();
        var pn = MainCanvas.Of(World.Current).pnVersus!;
        Assert.Equal(pnVersus.NoLink, pn.txtStatus!.text);
        pn.HostMatch();
        pn.JoinMatch();
        Assert.Equal(pnVersus.NoLink, pn.txtStatus.text);
    }

    /// <summary>
    /// With 9 letters, "one two" fits at 7 but "one two three" would be 13, and "three four" is 10,
    /// so both break. An existing line break starts the count afresh, and a word longer than the
    /// limit stays whole.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("a\nb c", 3, "a\nb c")]
    [InlineData("unbreakableword x", 5, "unbreakableword\nx")]
    public void A_long_status_is_broken_between_words(string text, int letters, string lines) =>
        Assert.Equal(lines, pnVersus.Wrap(text, letters));
}
