namespace Stickline.Game.Versus;

/// <summary>What a player can ask of a versus match; every peer carries it out on the same step.</summary>
public enum VersusCommandKind : byte
{
    LayLine = 1,
    CutLine = 2,
    CastPower = 3,
    Pause = 4,
    Resume = 5,
    SetSpeed = 6,
}

/// <summary>
/// One player's command: its faction, the step it takes effect on and two whole arguments (the towers of a
/// line, the power and its target, the speed). Plain data, so it crosses the wire and the replay unchanged.
/// </summary>
public readonly record struct VersusCommand(VersusCommandKind Kind, int Faction, int Step, int A = 0, int B = 0)
{
    /// <summary>Bytes one command takes on the wire.</summary>
    public const int WireSize = 14;

    /// <summary>Only the host pauses, resumes and sets the speed: it does so for everyone.</summary>
    public bool HostOnly => Kind is VersusCommandKind.Pause or VersusCommandKind.Resume or VersusCommandKind.SetSpeed;

    public void Write(WireWriter w) => w.I32(Step).U8(Faction).U8((byte)Kind).I32(A).I32(B);

    public static VersusCommand Read(ref WireReader r)
    {
        var step = r.I32(0, int.MaxValue, "step");
        var faction = r.U8(LockstepLimits.MaxFactions - 1, "faction");
        var kind = r.U8();
        if (kind < (int)VersusCommandKind.LayLine || kind > (int)VersusCommandKind.SetSpeed)
            throw new WireException($"command kind {kind} unknown");
        return new VersusCommand((VersusCommandKind)kind, faction, step, r.I32(), r.I32());
    }
}

/// <summary>
/// The match as the lockstep sees it: commands go in on their step, steps run one by one, and a digest of the
/// whole state proves that two peers agree.
/// </summary>
public interface ILockstepMatch
{
    int FactionCount { get; }

    /// <summary>Carries out a command on the step now starting; false when the rules refuse it (a tower its faction does not own).</summary>
    bool Apply(in VersusCommand command);

    /// <summary>Hands a faction to the computer, or back to its player, from the step now starting.</summary>
    void SetComputer(int faction, bool computer);

    void Step();

    ulong Digest();
}
