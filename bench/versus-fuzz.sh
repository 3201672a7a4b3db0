#!/usr/bin/env bash
# The versus fuzzer: a real host and a real player (the autoplayer on both) play a level over UDP on this
# machine, with two hostile players of the fuzzer in the match (bench/Stickline.Bench/VersusFuzz.cs) sending
# PACKETS malformed and hostile packets, strangers and a plain socket beside them. The same match is played
# first with the fuzzer's players quiet. Fails unless: nothing crashed, both runs ended, the host's and the
# player's final JSON are byte for byte the quiet run's, the host refused exactly the commands the fuzzer
# tallied (by reason), its rules refused exactly the lines from towers not owned, and each malformed or
# flooding peer was logged once.
# usage: versus-fuzz.sh OUTDIR [packets] [seconds] [level] [seed]
set -euo pipefail
out="${1:?usage: versus-fuzz.sh OUTDIR [packets] [seconds] [level] [seed]}"
packets="${2:-100000}"
seconds="${3:-60}"
level="${4:-9}"
seed="${5:-7}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
mkdir -p "$out"
dotnet build "$root/src/Stickline.Desktop" -nologo -v:q >/dev/null
dotnet build "$root/bench/Stickline.Bench" -nologo -v:q >/dev/null
exe="$root/src/Stickline.Desktop/bin/Debug/net10.0/Stickline.Desktop"
bench="$root/bench/Stickline.Bench/bin/Debug/net10.0/Stickline.Bench"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# One match: the host, the player, then the fuzzer's two players (the same factions every run: blue, red, green, yellow).
run() {
    local name="$1" sent="$2" port=$((31000 + RANDOM % 2000))
    local dir="$out/$name"
    mkdir -p "$dir"
    # A fixed input delay, so the quiet run and the fuzzed one are the same match.
    "$exe" --headless --host "$port" --players 4 --level "$level" --autoplay --seconds "$seconds" --seed "$seed" \
        --input-delay 4 --prefs "$tmp/$name-host.json" >"$dir/host.json" 2>"$dir/host.err" &
    local host=$!
    sleep 0.5
    "$exe" --headless --join "127.0.0.1:$port" --autoplay --seconds "$seconds" \
        --prefs "$tmp/$name-peer.json" >"$dir/peer.json" 2>"$dir/peer.err" &
    local peer=$!
    sleep 3
    "$bench" versus-fuzz "127.0.0.1:$port" "$sent" "$seconds" "$seed" >"$dir/fuzzer.json" 2>"$dir/fuzzer.err" &
    local fuzzer=$!
    local rc=0
    wait "$host" || rc=1
    wait "$peer" || rc=1
    wait "$fuzzer" || rc=1
    echo "$rc" >"$dir/exit"
}

run quiet 0
run fuzzed "$packets"

python3 - "$out" <<'EOF'
import json, re, sys
out = sys.argv[1]
def text(run, name): return open(f"{out}/{run}/{name}", encoding="utf-8").read()
def figures(run, name):
    lines = [l for l in text(run, name).splitlines() if l.startswith("versus: {")]
    return json.loads(lines[-1][len("versus: "):]) if lines else {}
problems = []
for run in ("quiet", "fuzzed"):
    if text(run, "exit").strip() != "0":
        problems.append(f"{run}: a process did not end well")
    for name in ("host.err", "peer.err", "fuzzer.err"):
        if re.search(r"Unhandled|   at |Exception", text(run, name)):
            problems.append(f"{run}: {name} holds a crash")
for name in ("host.json", "peer.json"):
    if text("quiet", name) != text("fuzzed", name) or not text("quiet", name).strip():
        problems.append(f"the {name} of the fuzzed run differs from the quiet run's")
if text("fuzzed", "host.json") != text("fuzzed", "peer.json"):
    problems.append("the host and the player printed different reports")
quiet, host, peer = figures("quiet", "host.err"), figures("fuzzed", "host.err"), figures("fuzzed", "peer.err")
fuzz = json.loads(text("fuzzed", "fuzzer.json"))
cmd, garbler = fuzz["commander"], fuzz["garbler"]
if host.get("refusals") != cmd["refusals"]:
    problems.append(f"refused by the host {host.get('refusals')}, tallied by the fuzzer {cmd['refusals']}")
if host.get("aheadOfGapPackets") != cmd["aheadOfGapPackets"]:
    problems.append(f"ahead of a gap: host {host.get('aheadOfGapPackets')}, fuzzer {cmd['aheadOfGapPackets']}")
foreign = sum(1 for s in cmd["foreignSteps"] if s < host.get("steps", 0))
if host.get("refusedByRules", 0) - quiet.get("refusedByRules", 0) != foreign:
    problems.append(f"refused by the rules: {host.get('refusedByRules')} (quiet {quiet.get('refusedByRules')}), lines from towers not owned {foreign}")
dropped = host.get("malformedPackets", 0) + host.get("floodedPackets", 0)
# Every packet of the garbler the host read or dropped; only its keeping-up packets may have been read as they are.
if not (garbler["packets"] - 50 <= dropped <= garbler["packets"] + garbler["keepUpPackets"]):
    problems.append(f"the garbler sent {garbler['packets']} (and {garbler['keepUpPackets']} to keep up); the host dropped {dropped}")
if peer.get("malformedPackets") or host.get("stopped") or peer.get("stopped"):
    problems.append("the honest player saw a malformed packet, or the match stopped")
err = text("fuzzed", "host.err")
said = re.findall(r'the network said "(.*)"', err)
if len(said) != len(set(said)):
    problems.append("the network's complaints were logged more than once a kind")
for pattern in (r"malformed packet from peer (\d+)", r"peer (\d+) sent more than"):
    ids = re.findall(pattern, err)
    for peer_id in set(ids):
        if ids.count(peer_id) != 1:
            problems.append(f"peer {peer_id} logged {ids.count(peer_id)} times for {pattern}")
print(f"fuzzer: {fuzz['packets']} packets sent ({cmd['packets']} of refused commands from the commander, faction {cmd['faction']}; "
      f"{garbler['packets']} malformed or flooding from the garbler, faction {garbler['faction']}; {fuzz['unconnected']} from an unconnected socket; "
      f"{fuzz['strangerPackets']} from {fuzz['strangers']} strangers)")
print(f"host: refusals {host.get('refusals')} = {sum(host.get('refusals', {}).values())}, ahead of a gap {host.get('aheadOfGapPackets')}, "
      f"refused by the rules {host.get('refusedByRules')} (quiet run {quiet.get('refusedByRules')}; lines from towers not owned {foreign}), "
      f"malformed {host.get('malformedPackets')}, flooded {host.get('floodedPackets')}, steps {host.get('steps')}, "
      f"waited frames {host.get('waitedFrames')} of {host.get('frames')} (quiet run {quiet.get('waitedFrames')} of {quiet.get('frames')})")
print(f"player: waited frames {peer.get('waitedFrames')} of {peer.get('frames')}; final JSON of host and player the quiet run's: "
      f"{text('quiet', 'host.json') == text('fuzzed', 'host.json') and text('quiet', 'peer.json') == text('fuzzed', 'peer.json')}")
for p in problems:
    print("FAIL: " + p)
print("FAIL" if problems else "PASS")
sys.exit(1 if problems else 0)
EOF
