using Stickline.Engine;

namespace Stickline.Game.Versus;

/// <summary>Where the lobby panel's player stands with the network.</summary>
public enum VersusLinkState
{
    /// <summary>Neither hosting nor joined: the host and join forms.</summary>
    Idle,
    Connecting,
    Lobby,
    Playing,
}

/// <summary>A match found on the local network, at the address and port to join it on.</summary>
public readonly record struct FoundHost(string Address, FoundMatch Match);

/// <summary>
/// What the lobby panel asks of the host's network: host or join, the matches found on the local network,
/// the lobby, the faction, the ready mark and the start. The host gives one to the world (<see cref="Of"/>);
/// without one (headless, a replay) the panel says versus needs the window. The password is typed into the
/// host's side directly (<see cref="TypingPassword"/>), so it never passes through the world's keys and so
/// never into a replay; the panel shows only how long it is.
/// </summary>
public interface IVersusLink
{
    VersusLinkState State { get; }

    /// <summary>One line: what is happening, or why the last attempt ended (a refusal, a lost host).</summary>
    string Status { get; }

    bool IsHost { get; }

    LobbyView? Lobby { get; }

    IReadOnlyList<FoundHost> Found { get; }

    /// <summary>Looks for matches on the local network while on.</summary>
    void Search(bool on);

    void Host(VersusMap map, int difficulty, int port, string name);

    void Join(string address, int port, string name);

    void Pick(int faction);

    void SetReady(bool ready);

    /// <summary>The host's start: only once everyone is ready.</summary>
    void Start();

    /// <summary>Out of the lobby or the match, back to the forms.</summary>
    void Leave();

    /// <summary>While on, the characters typed and Backspace go to the password, not to the world.</summary>
    bool TypingPassword { get; set; }

    int PasswordLength { get; }
}

public static class VersusLink
{
    /// <summary>The host's network of <paramref name="world"/>; null when it has none.</summary>
    public static IVersusLink? Of(World world) => world.GetLocal<IVersusLink>();

    public static void Give(World world, IVersusLink link) => world.SetLocal(link);
}
