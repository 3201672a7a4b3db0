#!/usr/bin/env bash
# Plays a fixed set of headless autoplay matches (levels x seeds) and writes each final JSON to OUTDIR.
# Record before a change that should keep behaviour, record again after, then: diff -r BEFORE AFTER
set -euo pipefail
out="${1:?usage: record-matches.sh OUTDIR [seconds]}"
seconds="${2:-90}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
mkdir -p "$out"
dotnet build "$root/src/Stickline.Desktop" -nologo -v:q >/dev/null
exe="$root/src/Stickline.Desktop/bin/Debug/net10.0/Stickline.Desktop"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
# JOBS: how many matches play at once (all of them when unset).
jobs="${JOBS:-0}"
pids=()
throttle() {
    if [ "$jobs" -gt 0 ]; then
        while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n || true; done
    fi
}
for level in 1 2 4 7 9 10 14 37; do
    for seed in 0 1 2; do
        throttle
        "$exe" --headless --level "$level" --autoplay --seconds "$seconds" --seed "$seed" \
            --prefs "$tmp/prefs-$level-$seed.json" >"$out/level$level-seed$seed.json" &
        pids+=($!)
    done
done
for level in 3 5 10; do
    for seed in 0 1; do
        throttle
        "$exe" --headless --level "$level" --autoplay --seconds "$seconds" --seed "$seed" \
            --script "$root/bench/matches/powers.txt" \
            --prefs "$tmp/prefs-powers-$level-$seed.json" >"$out/powers-level$level-seed$seed.json" &
        pids+=($!)
    done
done
for pid in "${pids[@]}"; do wait "$pid"; done
echo "recorded ${#pids[@]} matches in $out"
