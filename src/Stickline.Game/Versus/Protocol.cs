using System.Security.Cryptography;
using System.Text;

namespace Stickline.Game.Versus;

/// <summary>The bounds every peer holds the others to.</summary>
public static class LockstepLimits
{
    /// <summary>Raised whenever a message changes shape: a peer speaking another version is refused on joining.</summary>
    public const int ProtocolVersion = 4;
    public const uint Magic = 0x4C4B5453; // "STKL"
    public const int MaxFactions = 5;
    public const double StepMs = 1000.0 / 60;
    public const int MaxPacketFromPeer = 1024;
    public const int MaxPacketFromHost = 64 * 1024;
    public const int MaxCommandsPerInputs = 64;
    public const int MaxCommandsPerRelay = 4096;
    /// <summary>An unreliable packet fits one datagram of the smallest size the transport sends (1,023 bytes of data).</summary>
    public const int MaxUnreliableBytes = 1000;
    /// <summary>
    /// What has not been acknowledged is sent again this often: twice a step, so a lost packet is made good
    /// half a step later, within the margin the input delay leaves, rather than a whole step later.
    /// </summary>
    public const long ResendMs = 8;
    public const int MaxTextBytes = 200;
    public const int DigestInterval = 60;
    public const int MinInputDelay = 2;
    public const int MaxInputDelay = 30;
    public const int NonceBytes = 32;
    public const int TokenBytes = 16;
    public const int ProofBytes = 32;
    public const long HandshakeTimeoutMs = 10_000;
    public const long RejoinWindowMs = 60_000;
    public const long StallLimitMs = 5_000;
    /// <summary>How long a player may take after the start to send its first commands: it builds its match first.</summary>
    public const long FirstInputsLimitMs = 30_000;
    public const long PingIntervalMs = 200;

    /// <summary>
    /// Steps between a command and its effect: the one-way times of the two slowest players added (a command
    /// goes to the host and on to the other), rounded up to whole steps, and a step for each frame on which
    /// it waits to be read on the way: one with a single other player, two when the host passes it on.
    /// </summary>
    public static int InputDelayFor(IReadOnlyCollection<double> roundTripsMs)
    {
        var oneWay = roundTripsMs.Select(r => Math.Max(0, r) / 2).OrderDescending().Take(2).Sum();
        var hops = Math.Min(2, roundTripsMs.Count);
        return Math.Clamp((int)Math.Ceiling(oneWay / StepMs - 1e-9) + hops, MinInputDelay, MaxInputDelay);
    }

    /// <summary>
    /// The joining peer's answer to the host's challenge: an HMAC of both nonces keyed with the password, so the
    /// password itself never crosses the wire and an answer overheard once is no use against a new nonce.
    /// </summary>
    public static byte[] Proof(string password, ReadOnlySpan<byte> hostNonce, ReadOnlySpan<byte> peerNonce)
    {
        var message = new byte[hostNonce.Length + peerNonce.Length + JoinLabel.Length];
        hostNonce.CopyTo(message);
        peerNonce.CopyTo(message.AsSpan(hostNonce.Length));
        JoinLabel.CopyTo(message.AsSpan(hostNonce.Length + peerNonce.Length));
        return HMACSHA256.HashData(Encoding.UTF8.GetBytes(password), message);
    }

    private static ReadOnlySpan<byte> JoinLabel => "stickline versus join"u8;
}

public enum MessageKind : byte
{
    // peer to host
    Hello = 1,
    Proof = 2,
    Inputs = 3,
    Digests = 4,
    Pong = 5,
    CaughtUp = 6,
    Pick = 7,
    Ready = 8,

    // host to peer
    Challenge = 20,
    Refused = 21,
    Welcome = 22,
    Start = 23,
    Relay = 24,
    Relays = 28,
    Control = 25,
    Stop = 26,
    Ping = 27,
    Lobby = 29,
}

/// <summary>Why the host turned a joining peer away.</summary>
public enum JoinRefusal : byte
{
    VersionMismatch = 1,
    WrongPassword = 2,
    Full = 3,
    AlreadyStarted = 4,
    BadHandshake = 5,
    TimedOut = 6,
}

/// <summary>Why the host refused a command; each is counted.</summary>
public enum CommandRefusal
{
    WrongFaction,
    PastStep,
    TooFarAhead,
    HostOnly,
    NotPlaying,
}

/// <summary>How a peer's part of the match ended.</summary>
public enum StopReason : byte
{
    Desync = 1,
    HostLeft = 2,
    Refused = 3,
}

/// <summary>Where two peers' matches first differ: the step, the faction whose digest is not the host's, and both digests.</summary>
public readonly record struct DesyncInfo(int Step, int Faction, ulong HostDigest, ulong OtherDigest);

/// <summary>
/// The host's start of the match, also the first message of a rejoining peer's catch-up: with the campaign
/// level played (0: the stand-in), or the custom code or daily date played, and the computer opponents' difficulty.
/// </summary>
public readonly record struct StartInfo(int Seed, int Factions, int InputDelay, int HumanMask, int YourFaction, int CatchUpStep, int Level = 0, int Difficulty = 0, string Custom = "", string Daily = "")
{
    /// <summary>The highest level number a start may name.</summary>
    public const int MaxLevel = 100_000;

    public void Write(WireWriter w) =>
        Map.Write(w.U8((byte)MessageKind.Start).I32(Seed).U8(Factions).U8(InputDelay).U8(HumanMask).U8(YourFaction).I32(CatchUpStep).U8(Difficulty));

    /// <summary>The field played, as every peer builds it.</summary>
    public VersusMap Map => new(Level, Custom ?? "", Daily ?? "");

    public static StartInfo Read(ref WireReader r)
    {
        var seed = r.I32();
        var factions = r.U8(LockstepLimits.MaxFactions, "factions");
        if (factions < 2)
            throw new WireException($"{factions} factions");
        var delay = r.U8(LockstepLimits.MaxInputDelay, "input delay");
        var mask = r.U8((1 << factions) - 1, "human mask");
        var yours = r.U8(factions - 1, "faction");
        var catchUp = r.I32(0, int.MaxValue, "catch-up step");
        var difficulty = r.U8(2, "difficulty");
        var map = VersusMap.Read(ref r);
        r.End();
        return new StartInfo(seed, factions, Math.Max(delay, LockstepLimits.MinInputDelay), mask, yours, catchUp, map.Level, difficulty, map.Custom, map.Daily);
    }
}
