#!/usr/bin/env bash
# The damaged-replay run: records real autoplay matches on several levels, damages their replays (seed, byte,
# frame, pointer, structural and command edits; see bench/Stickline.Bench/ReplayDamage.cs), plays every damaged file
# headless and sorts the outcomes. A file must either be refused (exit 2, one stderr line) or print exactly the
# JSON its recorded run printed; any other end, any crash, stack trace or hang is counted as a failure.
# usage: replay-fuzz.sh OUTDIR [FILES-PER-REPLAY] [SEED]     (exit 1 when any failure was counted)
set -euo pipefail
out="${1:?usage: replay-fuzz.sh OUTDIR [files-per-replay] [seed]}"
per="${2:-100}"
seed="${3:-1}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
mkdir -p "$out/recorded" "$out/damaged" "$out/runs"
dotnet build "$root/src/Stickline.Desktop" -nologo -v:q >/dev/null
dotnet build "$root/bench/Stickline.Bench" -nologo -v:q >/dev/null
exe="$root/src/Stickline.Desktop/bin/Debug/net10.0/Stickline.Desktop"
bench="$root/bench/Stickline.Bench/bin/Debug/net10.0/Stickline.Bench"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# Real matches (one with a script, one still running at the quit), each with a preference file of its own in a temporary folder; the replay is kept beside it.
for lm in "1 1 40" "2 2 60" "5 3 90" "10 4 90" "20 5 120" "37 6 90" "3 7 60 powers" "10 8 30"; do
    read -r level s seconds script <<<"$lm"
    name="level$level-seed$s"
    "$exe" --headless --level "$level" --autoplay --seconds "$seconds" --seed "$s" \
        ${script:+--script "$root/bench/matches/$script.txt"} \
        --prefs "$tmp/$name/prefs.json" >"$out/recorded/$name.out.json"
    cp "$tmp/$name/replays/match-000001.json" "$out/recorded/$name.json"
    # The untouched replay prints what its run printed.
    "$exe" --headless --replay "$out/recorded/$name.json" | cmp -s - "$out/recorded/$name.out.json" \
        || { echo "the untouched replay of $name did not print its run's JSON" >&2; exit 1; }
done
mkdir -p "$tmp/sources"
find "$out/recorded" -name 'level*-seed*.json' ! -name '*.out.json' -exec cp {} "$tmp/sources/" \;
"$bench" damage-replays "$tmp/sources" "$out/damaged" "$per" "$seed"

# One line a file: name, exit code, stderr lines, and how it ended.
play() {
    f="$1"; exe="$2"; out="$3"
    base="$(basename "$f" .json)"; source="${base%%.*}"
    set +e
    timeout 300 "$exe" --headless --replay "$f" >"$out/runs/$base.out" 2>"$out/runs/$base.err"
    rc=$?
    set -e
    lines=$(wc -l <"$out/runs/$base.err")
    if [ "$rc" = 124 ]; then verdict=hang
    elif grep -qE "Unhandled exception|^\s+at [A-Za-z]" "$out/runs/$base.err"; then verdict=crash
    elif [ "$rc" = 2 ] && [ "$lines" = 1 ] && [ ! -s "$out/runs/$base.out" ] && grep -q "^Stickline: " "$out/runs/$base.err"; then verdict=refused
    elif [ "$rc" = 0 ] && cmp -s "$out/runs/$base.out" "$out/recorded/$source.out.json"; then verdict=recorded-end
    elif [ "$rc" = 0 ]; then verdict=silent-different-end
    else verdict=crash
    fi
    printf '%s\t%s\t%s\t%s\n' "$base" "$rc" "$lines" "$verdict"
}
export -f play
find "$out/damaged" -name '*.json' | sort | xargs -P "$(nproc)" -I{} bash -c 'play "$@"' _ {} "$exe" "$out" >"$out/results.tsv"

total=$(wc -l <"$out/results.tsv")
echo "replay_fuzz_files: $total"
for v in refused recorded-end silent-different-end crash hang; do
    echo "replay_fuzz_$v: $(awk -F'\t' -v v="$v" '$4==v' "$out/results.tsv" | wc -l)"
done
echo "by kind (refused / recorded end / other):"
for k in seed byte frame pointer structure command; do
    awk -F'\t' -v k="$k" '{split($1,p,"."); if (p[2]==k) {n++; if ($4=="refused") r++; else if ($4=="recorded-end") e++; else o++}}
        END {printf "  %-9s %4d: %4d / %4d / %d\n", k, n, r, e, o}' "$out/results.tsv"
done
bad=$(awk -F'\t' '$4!="refused" && $4!="recorded-end"' "$out/results.tsv" | wc -l)
[ "$bad" = 0 ]
