using System.Globalization;
using System.Text;

namespace Stickline.Game.Versus;

/// <summary>
/// What a versus match plays: a campaign level, a custom match's share code, or the daily map of the host's
/// day. Every peer builds the same field from it.
/// </summary>
public readonly record struct VersusMap(int Level, string Custom = "", string Daily = "")
{
    // A default map (no level, no texts) is the stand-in's.
    private string Code => Custom ?? "";

    private string Day => Daily ?? "";

    /// <summary>The stand-in match of the network tests: no level, no code.</summary>
    public bool StandIn => Level == 0 && Code.Length == 0 && Day.Length == 0;

    /// <summary>The spec of a custom or daily map; null for a campaign level.</summary>
    public MatchSpec? Spec => Day.Length > 0 && DailyMap.Parse(Day) is { } day ? DailyMap.SpecFor(day)
        : Code.Length > 0 ? MatchSpec.FromCode(Code, out _) : null;

    /// <summary>As the lobby and the list of found matches show it: "LEVEL 4", "CUSTOM ABCD-EFGH", "DAILY 2027-01-02".</summary>
    public string Caption => Day.Length > 0 ? "DAILY " + Day
        : Code.Length > 0 ? "CUSTOM " + Code
        : Level > 0 ? "LEVEL " + Level.ToString(CultureInfo.InvariantCulture)
        : "STAND-IN";

    public void Write(WireWriter w) => w.I32(Level).Text(Code).Text(Day);

    /// <summary>Reads a map, refusing a level out of range, a code that does not read, a date that is none.</summary>
    public static VersusMap Read(ref WireReader r)
    {
        var level = r.I32(0, StartInfo.MaxLevel, "level");
        var custom = r.Text(ShareCode.Length + 4, "custom code");
        var daily = r.Text(10, "daily date");
        if (custom.Length > 0 && MatchSpec.FromCode(custom, out var why) is null)
            throw new WireException($"custom code: {why}");
        if (daily.Length > 0 && DailyMap.Parse(daily) is null)
            throw new WireException($"daily date '{daily}'");
        return new VersusMap(level, custom, daily);
    }
}

/// <summary>One player in the lobby: the host is seat 0; a faction of -1 is none yet.</summary>
public readonly record struct LobbySeat(int Id, string Name, int Faction, bool Ready);

/// <summary>Why the lobby turned a pick away.</summary>
public enum LobbyRefusal
{
    Taken,
    NoTowers,
    Started,
    Unknown,
}

/// <summary>
/// The lobby as the host keeps it: who is in, which faction each plays and who is ready. A player picks one
/// of the factions that hold towers and nobody else has; a new pick takes the ready mark away, so nobody is
/// started on a faction they did not confirm. Only the host starts, once everyone is ready.
/// </summary>
public sealed class VersusLobby
{
    public const int HostSeat = 0;
    private readonly List<LobbySeat> seats = new();

    public VersusLobby(int openFactions, int hostFaction, string hostName)
    {
        OpenFactions = openFactions & ((1 << LockstepLimits.MaxFactions) - 1);
        if ((OpenFactions & (1 << hostFaction)) == 0)
            hostFaction = FirstFree();
        seats.Add(new LobbySeat(HostSeat, LobbyNames.Clean(hostName, HostSeat), hostFaction, false));
    }

    public int OpenFactions { get; }

    public bool Started { get; private set; }

    public IReadOnlyList<LobbySeat> Seats => seats;

    /// <summary>Factions that hold towers: the most players a match of this map takes.</summary>
    public int MostPlayers => System.Numerics.BitOperations.PopCount((uint)OpenFactions);

    public int FactionOf(int id) => Find(id) is var i and >= 0 ? seats[i].Faction : -1;

    /// <summary>Seats a player on the first free faction; null when every faction with towers is taken or the match is on.</summary>
    public int? Join(int id, string name)
    {
        if (Started || Find(id) >= 0)
            return null;
        var faction = FirstFree();
        if (faction < 0)
            return null;
        seats.Add(new LobbySeat(id, LobbyNames.Clean(name, seats.Count), faction, false));
        return faction;
    }

    public bool Leave(int id)
    {
        var i = Find(id);
        if (i <= 0 || Started)
            return false;
        seats.RemoveAt(i);
        return true;
    }

    /// <summary>Moves a player to <paramref name="faction"/>; null when it did, else why not (the seat stays as it was).</summary>
    public LobbyRefusal? Pick(int id, int faction)
    {
        var i = Find(id);
        if (i < 0)
            return LobbyRefusal.Unknown;
        if (Started)
            return LobbyRefusal.Started;
        if (faction < 0 || faction >= LockstepLimits.MaxFactions || (OpenFactions & (1 << faction)) == 0)
            return LobbyRefusal.NoTowers;
        if (seats[i].Faction == faction)
            return null;
        if (seats.Any(s => s.Faction == faction))
            return LobbyRefusal.Taken;
        seats[i] = seats[i] with { Faction = faction, Ready = false };
        return null;
    }

    public bool SetReady(int id, bool ready)
    {
        var i = Find(id);
        if (i < 0 || Started || seats[i].Faction < 0)
            return false;
        seats[i] = seats[i] with { Ready = ready };
        return true;
    }

    /// <summary>Two players at least, each on a faction of their own, all of them ready; the computer plays every other faction, blue too.</summary>
    public bool AllReady => seats.Count >= 2 && seats.All(s => s.Ready && s.Faction >= 0);

    /// <summary>The factions people play, one bit each; the computer plays every other.</summary>
    public int HumanMask => seats.Where(s => s.Faction >= 0).Aggregate(0, (m, s) => m | 1 << s.Faction);

    /// <summary>Closes the lobby: nobody joins, picks or changes their mark after this.</summary>
    public void Close() => Started = true;

    private int Find(int id) => seats.FindIndex(s => s.Id == id);

    private int FirstFree()
    {
        for (var f = 0; f < LockstepLimits.MaxFactions; f++)
            if ((OpenFactions & (1 << f)) != 0 && seats.All(s => s.Faction != f))
                return f;
        return -1;
    }
}

/// <summary>The lobby as a player's program sees it: the map, the computer's difficulty, the factions with towers, the seats, and which seat is this player's.</summary>
public sealed record LobbyView(int You, VersusMap Map, int Difficulty, int OpenFactions, IReadOnlyList<LobbySeat> Seats)
{
    public const int MaxNameBytes = 48;

    public LobbySeat? Mine => Seats.FirstOrDefault(s => s.Id == You) is { Name: not null } s ? s : null;

    public bool AllReady => Seats.Count >= 2 && Seats.All(s => s.Ready && s.Faction >= 0);

    public void Write(WireWriter w)
    {
        w.U8((byte)MessageKind.Lobby).I32(You);
        Map.Write(w);
        w.U8(Difficulty).U8(OpenFactions).U8(Seats.Count);
        foreach (var s in Seats)
            w.I32(s.Id).Text(s.Name).U8(s.Faction < 0 ? 255 : s.Faction).U8(s.Ready ? 1 : 0);
    }

    public static LobbyView Read(ref WireReader r)
    {
        var you = r.I32();
        var map = VersusMap.Read(ref r);
        var difficulty = r.U8(2, "difficulty");
        var open = r.U8((1 << LockstepLimits.MaxFactions) - 1, "factions");
        var count = r.U8(LockstepLimits.MaxFactions, "seats");
        var seats = new List<LobbySeat>(count);
        for (var i = 0; i < count; i++)
        {
            var id = r.I32();
            var name = r.Text(MaxNameBytes, "name");
            var faction = r.U8();
            if (faction != 255 && faction >= LockstepLimits.MaxFactions)
                throw new WireException($"faction {faction}");
            seats.Add(new LobbySeat(id, LobbyNames.Clean(name, i), faction == 255 ? -1 : faction, r.U8(1, "ready") == 1));
        }
        r.End();
        return new LobbyView(you, map, difficulty, open, seats);
    }
}

/// <summary>Players' names as the lobby shows them: letters, digits and a few marks, short enough for a row.</summary>
public static class LobbyNames
{
    public const int MostLetters = 16;

    /// <summary>The name's letters the lobby keeps, or "PLAYER n" after seat <paramref name="seat"/> when none are left.</summary>
    public static string Clean(string? name, int seat)
    {
        var clean = Letters(name);
        return clean.Length > 0 ? clean : "PLAYER " + (seat + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Only the letters, digits and marks a name keeps, at most <see cref="MostLetters"/>; empty when none.</summary>
    public static string Letters(string? name)
    {
        var b = new StringBuilder();
        foreach (var c in (name ?? "").Trim())
        {
            if (b.Length >= MostLetters)
                break;
            if (char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.')
                b.Append(char.ToUpperInvariant(c));
        }
        return b.ToString().Trim();
    }
}

/// <summary>
/// Finding matches on the local network: a program looking sends a request to the hosts' ports, by broadcast
/// and to this machine, and every host in its lobby answers with what it plays. The request is as long as any
/// answer, so a forged sender's address never gets more bytes back than it sent. An answer names whether a
/// password is needed, never the password.
/// </summary>
public static class Discovery
{
    public const int RequestBytes = 256;
    private const byte RequestKind = 40;
    private const byte ReplyKind = 41;

    public static byte[] Request()
    {
        var w = new WireWriter().U8(RequestKind).I32(unchecked((int)LockstepLimits.Magic)).U16(LockstepLimits.ProtocolVersion);
        var bytes = new byte[RequestBytes];
        w.Written.CopyTo(bytes);
        return bytes;
    }

    /// <summary>A request of this game (any version: an older build still hears it is another build).</summary>
    public static bool IsRequest(ReadOnlySpan<byte> data) =>
        data.Length == RequestBytes && data[0] == RequestKind
        && System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[1..]) == LockstepLimits.Magic;

    /// <summary>The answer of a host; null when it would be longer than a request.</summary>
    public static byte[]? Reply(FoundMatch m)
    {
        var w = new WireWriter().U8(ReplyKind).I32(unchecked((int)LockstepLimits.Magic)).U16(LockstepLimits.ProtocolVersion)
            .Text(Cut(m.Build, LockstepLimits.MaxTextBytes)).Text(Cut(m.HostName, LobbyView.MaxNameBytes)).Text(Cut(m.Map, 40))
            .U8(Math.Clamp(m.Players, 0, LockstepLimits.MaxFactions)).U8(Math.Clamp(m.MostPlayers, 0, LockstepLimits.MaxFactions))
            .U8(m.Password ? 1 : 0).U8(m.Started ? 1 : 0).U16(m.Port);
        return w.Length <= RequestBytes ? w.ToArray() : null;
    }

    /// <summary>Reads a host's answer; false for anything damaged, cut short, too long or of another game.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out FoundMatch found)
    {
        found = default;
        if (data.Length > RequestBytes)
            return false;
        try
        {
            var r = new WireReader(data);
            if (r.U8() != ReplyKind || unchecked((uint)r.I32()) != LockstepLimits.Magic)
                return false;
            var version = r.U16();
            var build = r.Text(LockstepLimits.MaxTextBytes, "build");
            var name = r.Text(LobbyView.MaxNameBytes, "name");
            var map = r.Text(40, "map");
            var players = r.U8(LockstepLimits.MaxFactions, "players");
            var most = r.U8(LockstepLimits.MaxFactions, "most players");
            var password = r.U8(1, "password") == 1;
            var started = r.U8(1, "started") == 1;
            var port = r.U16();
            r.End();
            if (port == 0)
                return false;
            found = new FoundMatch(version == LockstepLimits.ProtocolVersion ? build : "", LobbyNames.Clean(name, 0), Printable(map), players, most, password, started, port);
            return true;
        }
        catch (WireException)
        {
            return false;
        }
    }

    private static string Cut(string s, int maxBytes)
    {
        while (Encoding.UTF8.GetByteCount(s) > maxBytes)
            s = s[..^1];
        return s;
    }

    private static string Printable(string s) => new(s.Where(c => c >= ' ' && c < 0x7F).Take(40).ToArray());
}

/// <summary>
/// A match a host offers on the local network: its build (empty for another version of the protocol), the
/// host's name, what it plays, how many are in and how many it takes, whether it asks a password, whether it
/// has started, and the port to join on.
/// </summary>
public readonly record struct FoundMatch(string Build, string HostName, string Map, int Players, int MostPlayers, bool Password, bool Started, int Port);
