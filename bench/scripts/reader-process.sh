#!/usr/bin/env bash
# The episode reader as whole processes: one process reads the benchmark's generated episode of
# PASSAGES passages (default 10,000) with the real reader, the other makes a bare XmlReader pass over
# the same file; each run in turn, RUNS times (default 11), so both share the machine's state.
# Prints the median wall time of each and their ratio.
# Usage: bench/scripts/reader-process.sh [RUNS] [PASSAGES]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
passages=${2:-10000}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release bench/Storyloom.Bench >/dev/null
bench=bench/Storyloom.Bench/bin/Release/net10.0/Storyloom.Bench
"$bench" reader-episode "$passages" "$work/episode.xml"
ms() { local s e; s=$(date +%s%N); "$@" >/dev/null; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
for i in $(seq "$runs"); do
  ms "$bench" xml-pass "$work/episode.xml" >> "$work/bare"
  ms "$bench" read-episode "$work/episode.xml" >> "$work/read"
done
bare=$(median < "$work/bare")
read=$(median < "$work/read")
echo "bare XmlReader pass: median $bare ms"
echo "episode reader: median $read ms"
awk -v r="$read" -v b="$bare" 'BEGIN { printf "ratio: %.2f\n", r / b }'
