#!/usr/bin/env bash
# Whole-process cost of the saves a reader's taps make: `storyloom play` reading the first 40 slots of
# a generated 2,000-passage episode with its saves, against the same reading with --preview (which saves
# nothing), in turn, N pairs (default 11). Prints each pair, the medians, the median of the pair ratios
# and each command's median peak memory.
# Usage: bench/scripts/play-saves.sh [PAIRS] [STORYLOOM] [PASSAGES]
#   STORYLOOM: the executable to time (default: the Release publish, see the README); PASSAGES: 2000.
set -euo pipefail
cd "$(dirname "$0")/../.."
pairs=${1:-11}
exe=${2:-src/Storyloom.Desktop/bin/Release/net10.0/linux-x64/publish/storyloom}
passages=${3:-2000}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
episode="$work/episode.xml"
dotnet run -c Release --project bench/Storyloom.Bench -- episode "$passages" "$episode" >/dev/null
run() { # prints "wall_ms peak_kib"
  local data="$work/data-$RANDOM"
  local start end
  start=$(date +%s%N)
  /usr/bin/time -f "%M" -o "$work/peak" "$exe" play "$episode" --max-steps 40 --data-dir "$data" "$@" >/dev/null 2>&1 || true
  end=$(date +%s%N)
  rm -rf "$data"
  echo "$(( (end - start) / 1000000 )) $(tail -n 1 "$work/peak")"
}
run >/dev/null; run --preview >/dev/null
: > "$work/pairs"
for _ in $(seq "$pairs"); do
  read -r saves saves_peak < <(run)
  read -r preview preview_peak < <(run --preview)
  echo "$saves $preview $saves_peak $preview_peak" >> "$work/pairs"
  echo "pair: with saves $saves ms, preview $preview ms"
done
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
echo "median with saves: $(awk '{print $1}' "$work/pairs" | median) ms"
echo "median preview: $(awk '{print $2}' "$work/pairs" | median) ms"
echo "median ratio (pair by pair): $(awk '{printf "%.3f\n", $1 / $2}' "$work/pairs" | median)"
echo "median peak memory: with saves $(awk '{print int($3 / 1024)}' "$work/pairs" | median) MiB, preview $(awk '{print int($4 / 1024)}' "$work/pairs" | median) MiB"
