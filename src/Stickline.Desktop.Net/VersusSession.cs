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

    /// <summary>
    /// Runs the network every millisecond on a thread of its own while a host or join is open, as the
    /// command-line window does, so pings and packets are answered within a millisecond rather than a drawn frame.
    /// </summary>
    public bool NetworkApart { get; init; }

    /// <summary>Added to every packet this side sends (milliseconds), for trying a slow network on one machine.</summary>
    public int LatencyMs { get; init; }

    public int JitterMs { get; init; }

    /// <summary>The share of this side's packets lost (0 to 1).</summary>
    public double Loss { get; init; }

    private Thread? network;
    private CancellationTokenSource? quit;

    /// <summary>What the panel reads of the run, taken once under the run's lock: the network thread writes the lobby meanwhile.</summary>
    private sealed record RunView(VersusLinkState State, bool IsHost, LobbyView? Lobby, string Status, bool PeerStopped, string? PeerStopMessage);

    private RunView? view;

    /// <summary>The longest password taken.</summary>
    public const int MostPasswordLetters = 64;

    /// <summary>The run in the lobby or the match; null while idle.</summary>
    public VersusRun? Run { get; private set; }

    /// <summary>The match's world, once it has started; the window shows and steps it in place of its own.</summary>
    public WorldMatch? Match => Run is { Timeline: not null, World: { } w } ? w : null;

    public VersusLinkState State => Run is null
        ? opening is not null ? VersusLinkState.Connecting : VersusLinkState.Idle
        : View()!.State;

    public bool IsHost => Run is not null && View()!.IsHost;

    public LobbyView? Lobby => Run is null ? null : View()!.Lobby;

    /// <summary>The run as of now, taken under its lock once and kept until the next frame or the panel's next request.</summary>
    private RunView? View()
    {
        if (Run is not { } run)
            return null;
        return view ??= run.Locked(r =>
        {
            var state = r switch
            {
                { Timeline: not null } => VersusLinkState.Playing,
                { Host: not null } => VersusLinkState.Lobby,
                { Peer.State: LockstepPeer.PeerState.Lobby } => VersusLinkState.Lobby,
                _ => VersusLinkState.Connecting,
            };
            string shown;
            if (r.Host is { } host)
            {
                var lead = host.CanStart ? "Everyone is ready: press START."
                    : $"Hosting on port {r.Transport.LocalPort.ToString(CultureInfo.InvariantCulture)}: join at this machine's address.";
                shown = host.Notice is { } notice ? lead + "\n" + notice : lead;
            }
            else
                shown = state == VersusLinkState.Lobby ? "Pick a faction and press READY; the host starts the match." : status;
            return new RunView(state, r.Host is not null, r.Host?.Lobby ?? r.Peer?.Lobby, shown,
                r.Peer is { State: LockstepPeer.PeerState.Stopped }, r.Peer?.StopMessage);
        });
    }

    /// <summary>The matches found nearby; one of another build has its build blanked, and the panel says so.</summary>
    public IReadOnlyList<FoundHost> Found =>
        search?.Found.Select(f => f.Match.Build == build ? f : f with { Match = f.Match with { Build = "" } }).ToList() ?? [];

    public string Status => Run is null ? status : View()!.Status;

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
            LatencyMs = LatencyMs,
            JitterMs = JitterMs,
            Loss = Loss,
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
            LatencyMs = LatencyMs,
            JitterMs = JitterMs,
            Loss = Loss,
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
            view = null;
            startAsked = false;
            if (NetworkApart)
                StartNetwork(Run);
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

    public void Pick(int faction) => ToOwnSeat(host => host.PickFaction(faction), peer => peer.PickFaction(faction));

    public void SetReady(bool ready) => ToOwnSeat(host => host.SetReady(ready), peer => peer.SetReady(ready));

    /// <summary>A change to this player's own seat, made by the host's lobby or asked of it, under the network's lock.</summary>
    private void ToOwnSeat(Action<LockstepHost> onHost, Action<LockstepPeer> onPeer)
    {
        view = null;
        Run?.Locked(r =>
        {
            if (r.Host is { } host)
                onHost(host);
            else if (r.Peer is { } peer)
                onPeer(peer);
            return 0;
        });
    }

    public void Start()
    {
        if (Run?.Locked(r => r.Host is { CanStart: true }) == true)
            startAsked = true;
    }

    public void Leave() => Close(Run is null && opening is null ? status : "You left the match.");

    /// <summary>Ends the run and says why: the panel shows it until the next attempt.</summary>
    public void Close(string why)
    {
        opening = null;
        StopNetwork();
        view = null;
        // The match's replay and any report are kept, and the rejoin ticket goes, before the run does.
        LogSummary();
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
        view = null;
        // A joining player turned away, or whose host went, is back at the forms with the reason.
        if (View() is { PeerStopped: true } seen && run.Timeline is null)
            Close(seen.PeerStopMessage ?? "The host ended the match.");
    }

    /// <summary>The network thread of one run: it ends before the run is disposed.</summary>
    private void StartNetwork(VersusRun run)
    {
        quit = new CancellationTokenSource();
        var token = quit.Token;
        network = new Thread(() =>
        {
            while (!token.IsCancellationRequested)
            {
                run.Network(apart: true);
                Thread.Sleep(1);
            }
        })
        { IsBackground = true, Name = "versus network" };
        network.Start();
    }

    private void StopNetwork()
    {
        quit?.Cancel();
        network?.Join();
        quit?.Dispose();
        quit = null;
        network = null;
    }

    /// <summary>The network's figures of a match that started, as the command-line window prints them at its end.</summary>
    private void LogSummary()
    {
        if (Run is { Timeline: not null } run)
            log("versus: " + run.Summary());
    }

    public void Dispose()
    {
        StopNetwork();
        LogSummary();
        Run?.Keep();
        Run?.Dispose();
        search?.Dispose();
        password.Clear();
    }
}
