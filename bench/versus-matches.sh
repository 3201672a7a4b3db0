#!/usr/bin/env bash
# Plays versus matches of campaign levels between 2 to 5 processes on this machine, the autoplayer on every
# side, over a slowed network (latency 50-200 ms, jitter 20 ms, loss 0-5 % on every side's packets), and
# counts matches that stopped out of sync and matches whose sides printed different final reports.
# usage: versus-matches.sh OUTDIR [matches] [seconds] [at once]
set -euo pipefail
out="${1:?usage: versus-matches.sh OUTDIR [matches] [seconds] [at once]}"
matches="${2:-50}"
seconds="${3:-45}"
parallel="${4:-10}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
mkdir -p "$out"
dotnet build "$root/src/Stickline.Desktop" -nologo -v:q >/dev/null
exe="$root/src/Stickline.Desktop/bin/Debug/net10.0/Stickline.Desktop"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# The levels that hold towers of at least N factions, for N players.
levels_for() {
    python3 - "$root/content/levels" "$1" <<'EOF'
import json, os, sys
folder, need = sys.argv[1], int(sys.argv[2])
found = []
for name in os.listdir(folder):
    if not (name.startswith("Level ") and name.endswith(".json")):
        continue
    try:
        data = json.load(open(os.path.join(folder, name), encoding="utf-8"))
    except Exception:
        continue
    factions = {b.get("faction") for b in data.get("buildings", [])} - {"Neutral", None}
    if len(factions) >= need:
        found.append(int(name[6:-5]))
print(" ".join(str(n) for n in sorted(found)))
EOF
}

play() {
    local i="$1" players="$2" level="$3" latency="$4" loss="$5" port="$6"
    local dir="$out/match$i"
    mkdir -p "$dir"
    echo "players=$players level=$level latency=$latency jitter=20 loss=$loss port=$port" >"$dir/setup"
    "$exe" --headless --host "$port" --players "$players" --level "$level" --autoplay --seconds "$seconds" --seed "$i" \
        --latency "$latency" --jitter 20 --loss "$loss" --prefs "$tmp/p$i-0.json" >"$dir/side0.json" 2>"$dir/side0.err" &
    local pids=($!)
    sleep 0.5
    for ((s = 1; s < players; s++)); do
        "$exe" --headless --join "127.0.0.1:$port" --autoplay --seconds "$seconds" \
            --latency "$latency" --jitter 20 --loss "$loss" --prefs "$tmp/p$i-$s.json" >"$dir/side$s.json" 2>"$dir/side$s.err" &
        pids+=($!)
    done
    local rc=0
    for pid in "${pids[@]}"; do wait "$pid" || rc=$?; done
    echo "$rc" >"$dir/exit"
}

declare -A pool
for n in 2 3 4 5; do pool[$n]="$(levels_for "$n")"; done
base=$((29000 + RANDOM % 2000))
running=0
for ((i = 0; i < matches; i++)); do
    players=$((2 + i % 4))
    read -ra choices <<<"${pool[$players]}"
    level="${choices[$((RANDOM % ${#choices[@]}))]}"
    latency=$((50 + RANDOM % 151))
    loss=$((RANDOM % 6))
    play "$i" "$players" "$level" "$latency" "$loss" $((base + i)) &
    running=$((running + 1))
    if ((running >= parallel)); then
        wait -n || true
        running=$((running - 1))
    fi
done
wait || true

python3 - "$out" "$matches" <<'EOF'
import glob, json, os, re, sys
out, matches = sys.argv[1], int(sys.argv[2])
desyncs = differing = failed = 0
waited = frames = late = steps = 0
delays = []
for i in range(matches):
    d = os.path.join(out, f"match{i}")
    reports = [open(f, encoding="utf-8").read() for f in sorted(glob.glob(os.path.join(d, "side*.json")))]
    errs = [open(f, encoding="utf-8").read() for f in sorted(glob.glob(os.path.join(d, "side*.err")))]
    setup = open(os.path.join(d, "setup")).read().strip()
    sync = any("Out of sync" in e for e in errs)
    same = len(reports) > 1 and all(r == reports[0] and r.strip() for r in reports)
    figures = []
    for e in errs:
        for line in e.splitlines():
            if line.startswith("versus: {"):
                figures.append(json.loads(line[len("versus: "):]))
    stopped = [f["stopped"] for f in figures if f["stopped"]]
    desyncs += sync
    differing += not same
    failed += len(figures) != len(errs) or bool(stopped)
    for f in figures:
        waited += f["waitedFrames"]
        frames += f["frames"]
        late += f.get("lateSteps", 0)
        steps += f["steps"]
        delays.append(f["inputDelaySteps"])
    end = json.loads(reports[0]) if reports and reports[0].strip() else {}
    print(f"match {i}: {setup} steps={end.get('frames')} endedAt={end.get('endedAt')} result={end.get('result')} "
          f"same={same} desync={sync} stopped={stopped or None}")
print(f"{matches} matches: {desyncs} out of sync, {differing} with differing final reports, {failed} not run to their end; "
      f"input delay {min(delays, default=0)}-{max(delays, default=0)} steps; "
      f"waited frames {waited} of {frames} ({100.0 * waited / max(frames, 1):.2f} %); "
      f"steps that waited {late} of {steps} ({100.0 * late / max(steps, 1):.2f} %)")
EOF
