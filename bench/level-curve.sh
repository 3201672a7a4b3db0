#!/usr/bin/env bash
# Plays every level with the autoplayer over several seeds and prints a markdown table of the
# difficulty curve: wins, losses and undecided runs per level and the median time to win.
# usage: level-curve.sh [FIRST LAST] [SEEDS] [SECONDS]   (defaults: 1 30, 5 seeds 0..4, 600 s)
# LEVELS="1 5 38" plays those levels instead of FIRST..LAST; DIFFICULTY=relaxed|normal|hard sets the
# opponents' difficulty (default: the game's default); SUMMARY=1 adds one line of totals.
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
        ${DIFFICULTY:+--difficulty "$DIFFICULTY"} --prefs "$tmp/prefs-$level-$seed.json" >"$tmp/run-$level-$seed.json" 2>/dev/null \
        || echo '{}' >"$tmp/run-$level-$seed.json"
}
export -f run
export exe seconds tmp DIFFICULTY
levels="${LEVELS:-$(seq "$first" "$last")}"
for level in $levels; do
    for seed in $(seq 0 $((seeds - 1))); do
        echo "$level $seed"
    done
done | xargs -P "$jobs" -n 2 bash -c 'run "$0" "$1"'

python3 - "$tmp" "$seeds" "${SUMMARY:-0}" $levels <<'PY'
import json, os, statistics, sys
tmp, seeds, summary, levels = sys.argv[1], int(sys.argv[2]), sys.argv[3] == "1", [int(a) for a in sys.argv[4:]]
total = [0, 0, 0]
print(f"| level | win | lose | undecided | median win (s) | win times (s) |")
print("|---:|---:|---:|---:|---:|---|")
for level in levels:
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
    total[0] += wins; total[1] += losses; total[2] += open_
if summary:
    runs = max(1, sum(total))
    print(f"total: {total[0]} won, {total[1]} lost, {total[2]} undecided of {sum(total)} ({100 * total[0] / runs:.1f} % won)")
PY
