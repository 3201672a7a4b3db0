using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Net;

/// <summary>
/// The window's versus network behind the lobby panel: one host or joining run at a time, the search of the
/// local network while the join form is shown, and the password, typed straight into this object by the
/// window (never through the world, so never into a replay, a log or the preferences). Call
/// <see cref="Frame"/> on every frame of the window.
/// </summary>
public sealed class VersusSession : IVersusLink, IDisposable
{
    private readonly string build;
    private readonly Func<int, VersusMap, int, int, WorldMatch> makeWorld;
    private readonly Action<string> log;
    private readonly StringBuilder password = new();
    private LanSearch? search;
    private bool searching;
    private string status = "";
    private bool startAsked;
    /// <summary>A host or join asked from the panel, opened on the window's next frame, outside the world's step.</summary>
    private Action? opening;

    private readonly string? prefsPath;
    private readonly Stickline.Game.IReplayShelf? replays;

    /// <param name="prefsPath">The preference file: the out-of-sync reports and a joining side's rejoin ticket go beside it.</param>
    /// <param name="replays">Where each match's replay is kept.</param>
    public VersusSession(string build, Func<int, VersusMap, int, int, WorldMatch> makeWorld, Action<string> log,
        string? prefsPath = null, Stickline.Game.IReplayShelf? replays = null)
    {
        this.build = build;
        this.makeWorld = makeWorld;
        this.log = log;
        this.prefsPath = prefsPath;
        this.replays = replays;
    }

    /// <summary>The longest password taken.</summary>
    public const int MostPasswordLetters = 64;

    /// <summary>The run in the lobby or the match; null while idle.</summary>
    public VersusRun? Run { get; private set; }

    /// <summary>The match's world, once it has started; the window shows and steps it in place of its own.</summary>
    public WorldMatch? Match => Run is { Timeline: not null, World: { } w } ? w : null;

    public VersusLinkState State => Run switch
    {
        null when opening is not null => VersusLinkState.Connecting,
        null => VersusLinkState.Idle,
        { Timeline: not null } => VersusLinkState.Playing,
        { Host: not null } => VersusLinkState.Lobby,
        { Peer.State: LockstepPeer.PeerState.Lobby } => VersusLinkState.Lobby,
        _ => VersusLinkState.Connecting,
    };

    public bool IsHost => Run?.Host is not null;

    public LobbyView? Lobby => Run?.Host?.Lobby ?? Run?.Peer?.Lobby;

    /// <summary>The matches found nearby; one of another build has its build blanked, and the panel says so.</summary>
    public IReadOnlyList<FoundHost> Found =>
        search?.Found.Select(f => f.Match.Build == build ? f : f with { Match = f.Match with { Build = "" } }).ToList() ?? [];

    public string Status
    {
        get
        {
            if (Run is not { } run)
                return status;
            if (run.Host is { } host)
            {
                var lead = host.CanStart ? "Everyone is ready: press START."
                    : $"Hosting on port {run.Transport.LocalPort.ToString(CultureInfo.InvariantCulture)}: join at this machine's address.";
                return host.Notice is { } notice ? lead + "\n" + notice : lead;
            }
            return State == VersusLinkState.Lobby ? "Pick a faction and press READY; the host starts the match." : status;
        }
    }

    public bool TypingPassword { get; set; }

    public int PasswordLength => password.Length;

    /// <summary>A character the window read while the password box has the focus.</summary>
    public void TypePassword(char c)
    {
        if (password.Length < MostPasswordLetters && c >= ' ' && c != 0x7F)
            password.Append(c);
    }

    public void ErasePasswordLetter()
    {
        if (password.Length > 0)
            password.Length--;
    }

    /// <summary>A port to ask besides the usual ones when looking for matches.</summary>
    public int SearchPort { get; set; }

    public void Search(bool on)
    {
        searching = on;
        if (!on)
        {
            search?.Dispose();
            search = null;
        }
    }

    public void Host(VersusMap map, int difficulty, int port, string name)
    {
        if (Run is not null || opening is not null)
            return;
        status = $"Opening port {port.ToString(CultureInfo.InvariantCulture)}...";
        var secret = password.ToString();
        opening = () => Open(new VersusRunOptions
        {
            Port = port,
            Bind = IPAddress.Any,
            Password = secret,
            Players = LockstepLimits.MaxFactions,
            Steps = int.MaxValue / 2,
            Seed = RandomNumberGenerator.GetInt32(int.MaxValue),
            Build = build,
            Timeout = TimeSpan.FromDays(1),
            Level = map.Level,
            Custom = map.Custom ?? "",
            Daily = map.Daily ?? "",
            Difficulty = difficulty,
            Name = name,
            AutoStart = false,
            MakeWorld = makeWorld,
            Replays = replays,
            DesyncFolder = VersusCommandLine.DesyncFolderBeside(prefsPath),
        }, $"port {port.ToString(CultureInfo.InvariantCulture)}", $"hosting {map.Caption}");
    }

    public void Join(string address, int port, string name)
    {
        if (Run is not null || opening is not null)
            return;
        status = $"Joining {address}:{port.ToString(CultureInfo.InvariantCulture)}...";
        var secret = password.ToString();
        opening = () => Open(new VersusRunOptions
        {
            JoinAddress = address,
            Port = port,
            Password = secret,
            Steps = int.MaxValue / 2,
            Build = build,
            Timeout = TimeSpan.FromDays(1),
            Name = name,
            MakeWorld = makeWorld,
            Replays = replays,
            DesyncFolder = VersusCommandLine.DesyncFolderBeside(prefsPath),
            TicketPath = prefsPath is null ? null : RejoinTicket.PathFor(prefsPath),
        }, address, $"joining {address}:{port.ToString(CultureInfo.InvariantCulture)}");
    }

    private void Open(VersusRunOptions options, string where, string what)
    {
        try
        {
            Run = new VersusRun(options, log);
            startAsked = false;
            log($"versus: {what}" + (options.JoinAddress is null ? $" on port {Run.Transport.LocalPort.ToString(CultureInfo.InvariantCulture)}" : ""));
        }
        catch (SocketException ex)
        {
            status = ex.SocketErrorCode == SocketError.AddressAlreadyInUse
                ? $"Cannot host on {where}: it is in use. Try another port."
                : $"Cannot open the network for {where} ({ex.SocketErrorCode}).";
            log("versus: " + status);
        }
        catch (ArgumentException)
        {
            // LiteNetLib refuses an address it cannot read.
            status = $"'{where}' is not an address.";
        }
    }

    public void Pick(int faction)
    {
        if (Run?.Host is { } host)
            host.PickFaction(faction);
        else
            Run?.Peer?.PickFaction(faction);
    }

    public void SetReady(bool ready)
    {
        if (Run?.Host is { } host)
            host.SetReady(ready);
        else
            Run?.Peer?.SetReady(ready);
    }

    public void Start()
    {
        if (Run?.Host is { CanStart: true })
            startAsked = true;
    }

    public void Leave() => Close(Run is null && opening is null ? status : "You left the match.");

    /// <summary>Ends the run and says why: the panel shows it until the next attempt.</summary>
    public void Close(string why)
    {
        opening = null;
        // The match's replay and any report are kept, and the rejoin ticket goes, before the run does.
        Run?.Keep();
        Run?.Dispose();
        Run = null;
        status = why;
    }

    /// <summary>The network, the lobby and the match's steps; the search while the join form is shown.</summary>
    public void Frame()
    {
        if (searching && Run is null)
        {
            try
            {
                search ??= new LanSearch(log);
                search.ExtraPort = SearchPort;
                search.Poll();
            }
            catch (SocketException ex)
            {
                log($"versus: cannot look for matches on the local network ({ex.SocketErrorCode})");
                searching = false;
            }
        }
        if (opening is { } open)
        {
            opening = null;
            open();
        }
        if (Run is not { } run)
            return;
        if (startAsked)
        {
            startAsked = false;
            // Built here, on the window's frame, rather than inside the panel's step.
            run.StartFromLobby();
        }
        run.Frame();
        // A joining player turned away, or whose host went, is back at the forms with the reason.
        if (run.Peer is { State: LockstepPeer.PeerState.Stopped } peer && run.Timeline is null)
            Close(peer.StopMessage ?? "The host ended the match.");
    }

    public void Dispose()
    {
        Run?.Keep();
        Run?.Dispose();
        search?.Dispose();
        password.Clear();
    }
}
