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
# JOBS limits how many matches play at once (default: all 30 together).
jobs="${JOBS:-30}"
record() {
    local name="$1" level="$2" seed="$3" script="$4"
    "$exe" --headless --level "$level" --autoplay --seconds "$seconds" --seed "$seed" \
        ${script:+--script "$script"} --prefs "$tmp/prefs-$name.json" >"$out/$name.json"
}
export -f record
export exe seconds tmp out
{
    for level in 1 2 4 7 9 10 14 37; do
        for seed in 0 1 2; do
            echo "level$level-seed$seed $level $seed"
        done
    done
    for level in 3 5 10; do
        for seed in 0 1; do
            echo "powers-level$level-seed$seed $level $seed $root/bench/matches/powers.txt"
        done
    done
} | xargs -P "$jobs" -L 1 bash -c 'record "$0" "$1" "$2" "${3:-}"'
echo "recorded $(ls "$out" | wc -l) matches in $out"
