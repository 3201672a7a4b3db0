#!/usr/bin/env bash
# Plays every level with the autoplayer over several seeds and prints a markdown table of the
# difficulty curve: wins, losses and undecided runs per level and the median time to win.
# usage: level-curve.sh [FIRST LAST] [SEEDS] [SECONDS]   (defaults: 1 30, 5 seeds 0..4, 600 s)
set -euo pipefail
first="${1:-1}"
last="${2:-30}"
seeds="${3:-5}"
seconds="${4:-600}"
jobs="${JOBS:-$(nproc)}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dotnet build "$root/src/Stickline.Desktop" -nologo -v:q >/dev/null
exe="$root/src/Stickline.Desktop/bin/Debug/net10.0/Stickline.Desktop"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

run() {
    local level="$1" seed="$2"
    "$exe" --headless --level "$level" --autoplay --seconds "$seconds" --seed "$seed" \
        --prefs "$tmp/prefs-$level-$seed.json" >"$tmp/run-$level-$seed.json" 2>/dev/null \
        || echo '{}' >"$tmp/run-$level-$seed.json"
}
export -f run
export exe seconds tmp
for level in $(seq "$first" "$last"); do
    for seed in $(seq 0 $((seeds - 1))); do
        echo "$level $seed"
    done
done | xargs -P "$jobs" -n 2 bash -c 'run "$0" "$1"'

python3 - "$tmp" "$first" "$last" "$seeds" <<'PY'
import json, os, statistics, sys
tmp, first, last, seeds = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4])
print(f"| level | win | lose | undecided | median win (s) | win times (s) |")
print("|---:|---:|---:|---:|---:|---|")
for level in range(first, last + 1):
    wins, losses, open_, times = 0, 0, 0, []
    for seed in range(seeds):
        try:
            with open(os.path.join(tmp, f"run-{level}-{seed}.json")) as f:
                d = json.load(f)
        except (OSError, ValueError):
            d = {}
        result = d.get("result")
        if result == "win":
            wins += 1
            if "endedAt" in d:
                times.append(d["endedAt"])
        elif result == "lose":
            losses += 1
        else:
            open_ += 1
    median = f"{statistics.median(times):.0f}" if times else "-"
    shown = " ".join(f"{t:.0f}" for t in sorted(times))
    print(f"| {level} | {wins} | {losses} | {open_} | {median} | {shown} |")
PY
