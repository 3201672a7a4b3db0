#!/usr/bin/env bash
# A versus match of three (or, with PLAYERS=4, four) headless processes on this machine, the autoplayer on
# every side, each with fresh preferences: one side is killed (kill -9) after a minute and never comes back,
# so the computer plays its
# faction and the others finish; another is killed near the end and started again at once with the same
# --join and --prefs, so it rejoins from its ticket, replays the whole match and finishes with the others.
# Prints the figures: when the host found the first side gone against the step the computer took over, the
# second side's catch-up time, whether every finishing side printed the same final report, and whether
# each finishing side's replay plays back headless to that report.
# usage: versus-rejoin.sh OUTDIR [seconds] [level]
set -euo pipefail
out="${1:?usage: versus-rejoin.sh OUTDIR [seconds] [level]}"
seconds="${2:-300}"
level="${3:-28}"
players="${PLAYERS:-3}"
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
port=$((31000 + RANDOM % 2000))
# Every line of a side's error stream with the wall-clock time it came at, in milliseconds.
stamp() { python3 -u -c 'import sys,time
for line in sys.stdin: print("%d %s" % (time.time() * 1000, line), end="", flush=True)'; }
now_ms() { python3 -c 'import time; print(int(time.time() * 1000))'; }
side() {
    local name="$1"
    shift
    "$exe" --headless "$@" --autoplay --seconds "$seconds" --prefs "$tmp/$name.json" >"$out/$name.json" 2> >(stamp >"$out/$name.err") &
    pids+=($!)
}

side host --host "$port" --players "$players" --level "$level" --seed 1
sleep 0.5
if ((players > 3)); then side stays --join "127.0.0.1:$port"; fi
side gone --join "127.0.0.1:$port"
gone=${pids[-1]}
side back --join "127.0.0.1:$port"
back=${pids[-1]}
until grep -q "the match starts" "$out/host.err" 2>/dev/null; do sleep 0.2; done
start=$(now_ms)

sleep 60
kill -9 "$gone"
echo "$(now_ms)" >"$out/gone.killed"
sleep $((seconds - 75))
if kill -9 "$back" 2>/dev/null; then
    echo "$(now_ms)" >"$out/back.killed"
    mv "$out/back.err" "$out/back-first.err"
    sleep 3
    side back --join "127.0.0.1:$port"
    echo "$(now_ms)" >"$out/back.restarted"
else
    echo "the match was over before the second side was to be killed: try another level" >&2
fi
for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
pids=()
# Each finishing side's replay, played again headless: it must print that side's report.
rm -rf "$out/replays"
cp -r "$tmp/replays" "$out/replays"
for replay in "$out"/replays/match-*.json; do
    "$exe" --headless --replay "$replay" >"${replay%.json}.report" 2>"${replay%.json}.err" || true
done

python3 - "$out" "$start" "$tmp" <<'EOF'
import hashlib, os, re, sys
out, start, tmp = sys.argv[1], int(sys.argv[2]), sys.argv[3]
def lines(name):
    with open(os.path.join(out, name + ".err"), encoding="utf-8") as f:
        return [l.rstrip("\n") for l in f]
def first(name, pattern):
    for l in lines(name):
        m = re.search(pattern, l)
        if m:
            return int(l.split(" ", 1)[0]), m
    return None, None
killed = int(open(os.path.join(out, "gone.killed")).read())
found, m = first("host", r"faction (\d)'s player left; the computer plays it from step (\d+)")
at, n = first("host", r"faction (\d)'s player was found gone at step (\d+)")
if m and n:
    print(f"killed side (faction {m.group(1)}): killed {(killed - start) / 1000:.1f} s into the match, the host found it gone "
          f"{(found - killed) / 1000:.2f} s later at step {n.group(2)}, the computer plays it from step {m.group(2)}")
else:
    print("killed side: the host never said it was gone")
_, c = first("back", r"caught up (\d+) steps in (\d+) ms \((\d+) ms after this program started\)")
if c:
    print(f"restarted side: caught up {c.group(1)} steps ({int(c.group(1)) / 60:.0f} s of the match) in {c.group(2)} ms, "
          f"{c.group(3)} ms after it started")
else:
    print("restarted side: did not catch up")
reports = {}
for name in [n for n in ("host", "stays", "back") if os.path.exists(os.path.join(out, n + ".json"))]:
    with open(os.path.join(out, name + ".json"), "rb") as f:
        data = f.read()
    reports[name] = hashlib.sha256(data).hexdigest()[:16] if data.strip() else "(none)"
    summary = [l for l in lines(name) if " versus: {" in l]
    print(f"{name}: report {reports[name]} {summary[-1].split(' versus: ', 1)[1] if summary else ''}")
print("every finishing side printed the same report" if len(set(reports.values())) == 1 and "(none)" not in reports.values()
      else "the finishing sides printed DIFFERENT reports")
played = sorted(f for f in os.listdir(os.path.join(out, "replays")) if f.endswith(".report"))
for f in played:
    with open(os.path.join(out, "replays", f), "rb") as r:
        data = r.read()
    digest = hashlib.sha256(data).hexdigest()[:16] if data.strip() else "(none)"
    print(f"replay {f[:-7]}.json played back: report {digest} {'(the same)' if digest == reports['host'] else '(DIFFERENT)'}")
left = [f for f in os.listdir(tmp) if f.endswith(".rejoin")]
print(f"rejoin tickets left behind: {left if left else 'none'} (the killed side's stays until it expires)")
EOF
