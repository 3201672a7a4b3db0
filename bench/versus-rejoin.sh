#!/usr/bin/env bash
# Versus matches of headless processes on this machine, real sockets, each side with fresh preferences; two
# of them, one after the other:
#  1. a restarted side: two sides play a match of SECONDS, without the autoplayer (AUTOPLAY=1 gives them
#     one, but then the match is often won before its end), so the computer plays the level's other factions
#     against each other and the two; the joining one is killed (kill -9) 15 s before
#     the end and started again 3 s later with the same --join and --prefs, so it rejoins from its ticket,
#     replays the whole match and finishes with the host;
#  2. a killed side: three sides play 90 s with the autoplayer; one is killed 40 s in and never comes back,
#     so the computer plays its faction and the other two finish.
# Prints the figures: the restarted side's catch-up time, when the host found the killed side gone against
# the step the computer took over from, whether the finishing sides of each match printed the same final
# report, and whether each finishing side's replay plays back headless to that report.
# usage: versus-rejoin.sh OUTDIR [seconds] [level]
set -euo pipefail
out="${1:?usage: versus-rejoin.sh OUTDIR [seconds] [level]}"
seconds="${2:-300}"
level="${3:-10}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
mkdir -p "$out"
dotnet build "$root/src/Stickline.Desktop" -nologo -v:q >/dev/null
exe="$root/src/Stickline.Desktop/bin/Debug/net10.0/Stickline.Desktop"
tmp="$(mktemp -d)"
pids=()
cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    rm -rf "$tmp"
}
trap cleanup EXIT
# Every line of a side's error stream with the wall-clock time it came at, in milliseconds.
stamp() { python3 -u -c 'import sys,time
for line in sys.stdin: print("%d %s" % (time.time() * 1000, line), end="", flush=True)'; }
now_ms() { python3 -c 'import time; print(int(time.time() * 1000))'; }
# side MATCH NAME SECONDS ARGS...: one side of a match, its report and stamped log in OUTDIR/MATCH.
side() {
    local match="$1" name="$2" length="$3"
    shift 3
    mkdir -p "$out/$match" "$tmp/$match"
    "$exe" --headless "$@" --seconds "$length" --prefs "$tmp/$match/$name.json" \
        >"$out/$match/$name.json" 2> >(stamp >"$out/$match/$name.err") &
    pids+=($!)
}
wait_start() { until grep -q "the match starts" "$out/$1/host.err" 2>/dev/null; do sleep 0.2; done; }
finish() {
    local match="$1"
    for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
    pids=()
    # Each finishing side's replay, played again headless: it must print that side's report.
    rm -rf "$out/$match/replays"
    if [[ -d "$tmp/$match/replays" ]]; then
        cp -r "$tmp/$match/replays" "$out/$match/replays"
        for replay in "$out/$match"/replays/match-*.json; do
            "$exe" --headless --replay "$replay" >"${replay%.json}.report" 2>"${replay%.json}.err" || true
        done
    fi
    ls "$tmp/$match" | grep '\.rejoin$' >"$out/$match/tickets-left" || true
}

# 1. The restarted side.
port=$((31000 + RANDOM % 2000))
play=()
if [[ "${AUTOPLAY:-0}" == 1 ]]; then play=(--autoplay); fi
side restarted host "$seconds" --host "$port" --players 2 --level "$level" --seed 1 "${play[@]}"
sleep 0.5
side restarted back "$seconds" --join "127.0.0.1:$port" "${play[@]}"
back=${pids[-1]}
wait_start restarted
sleep $((seconds - 15))
if kill -9 "$back" 2>/dev/null; then
    mv "$out/restarted/back.err" "$out/restarted/back-first.err"
    sleep 3
    side restarted back "$seconds" --join "127.0.0.1:$port" "${play[@]}"
else
    echo "the match was over before its side was to be killed: try another level" >&2
fi
finish restarted

# 2. The killed side.
port=$((33000 + RANDOM % 2000))
side killed host 90 --host "$port" --players 3 --level "$level" --seed 2 --autoplay
sleep 0.5
side killed stays 90 --join "127.0.0.1:$port" --autoplay
side killed gone 90 --join "127.0.0.1:$port" --autoplay
gone=${pids[-1]}
wait_start killed
start=$(now_ms)
sleep 40
kill -9 "$gone" || true
echo "$(($(now_ms) - start))" >"$out/killed/gone.killed-after-ms"
now_ms >"$out/killed/gone.killed"
finish killed

python3 - "$out" <<'EOF'
import hashlib, os, re, sys
out = sys.argv[1]
def lines(match, name):
    path = os.path.join(out, match, name + ".err")
    if not os.path.exists(path):
        return []
    with open(path, encoding="utf-8") as f:
        return [l.rstrip("\n") for l in f]
def first(match, name, pattern):
    for l in lines(match, name):
        m = re.search(pattern, l)
        if m:
            return int(l.split(" ", 1)[0]), m
    return None, None
def digest(path):
    with open(path, "rb") as f:
        data = f.read()
    return hashlib.sha256(data).hexdigest()[:16] if data.strip() else "(none)"
def reports(match, names):
    got = {}
    for name in names:
        path = os.path.join(out, match, name + ".json")
        if os.path.exists(path):
            got[name] = digest(path)
            summary = [l for l in lines(match, name) if " versus: {" in l]
            print(f"  {name}: report {got[name]} {summary[-1].split(' versus: ', 1)[1] if summary else ''}")
    same = len(set(got.values())) == 1 and "(none)" not in got.values()
    print("  every finishing side printed the same report" if same else "  the finishing sides printed DIFFERENT reports")
    folder = os.path.join(out, match, "replays")
    for f in sorted(os.listdir(folder)) if os.path.isdir(folder) else []:
        if f.endswith(".report"):
            d = digest(os.path.join(folder, f))
            print(f"  replay {f[:-7]}.json played back: report {d} {'(the same)' if d == next(iter(got.values()), None) else '(DIFFERENT)'}")
    left = open(os.path.join(out, match, "tickets-left")).read().split()
    print(f"  rejoin tickets left behind: {left if left else 'none'}")

print("1. restarted side")
_, c = first("restarted", "back", r"caught up (\d+) steps in (\d+) ms, after (\d+) ms building the match \((\d+) ms after this program started\)")
if c:
    print(f"  replayed {c.group(1)} steps ({int(c.group(1)) / 60:.0f} s of the match) in {c.group(2)} ms, after {c.group(3)} ms building the match; "
          f"caught up {c.group(4)} ms after it started")
else:
    print("  did not catch up")
reports("restarted", ["host", "back"])

print("2. killed side")
killed = int(open(os.path.join(out, "killed", "gone.killed")).read())
after = int(open(os.path.join(out, "killed", "gone.killed-after-ms")).read())
found, m = first("killed", "host", r"faction (\d)'s player left; the computer plays it from step (\d+)")
_, n = first("killed", "host", r"faction (\d)'s player was found gone at step (\d+)")
if m and n:
    print(f"  faction {m.group(1)} killed {after / 1000:.1f} s into the match; the host found it gone {(found - killed) / 1000:.2f} s later, "
          f"at step {n.group(2)}; the computer plays it from step {m.group(2)}")
else:
    print("  the host never said it was gone")
reports("killed", ["host", "stays"])
EOF
