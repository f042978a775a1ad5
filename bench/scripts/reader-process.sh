#!/usr/bin/env bash
# The episode reader as whole processes: one process reads the benchmark's generated episode of
# PASSAGES passages (default 10,000) with the real reader, the other makes a bare XmlReader pass over
# the same file; each run in turn, RUNS times (default 11), so both share the machine's state.
# Prints the median wall time of each and their ratio. With OTHER (the Storyloom.Bench executable of
# another build, e.g. a copy of bin/Release/net10.0 made before a change), that build's two
# processes run in the same turns, for a before/after comparison side by side.
# Usage: bench/scripts/reader-process.sh [RUNS] [PASSAGES] [OTHER]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
passages=${2:-10000}
other=${3:-}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release bench/Storyloom.Bench >/dev/null
bench=bench/Storyloom.Bench/bin/Release/net10.0/Storyloom.Bench
"$bench" reader-episode "$passages" "$work/episode.xml"
ms() { local s e; s=$(date +%s%N); "$@" >/dev/null; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
for i in $(seq "$runs"); do
  if [ -n "$other" ]; then
    ms "$other" xml-pass "$work/episode.xml" >> "$work/other-bare"
    ms "$other" read-episode "$work/episode.xml" >> "$work/other-read"
  fi
  ms "$bench" xml-pass "$work/episode.xml" >> "$work/bare"
  ms "$bench" read-episode "$work/episode.xml" >> "$work/read"
done
report() {
  local bare read
  bare=$(median < "$work/$1bare")
  read=$(median < "$work/$1read")
  echo "${2:+$2 }bare XmlReader pass: median $bare ms (range $(sort -n "$work/$1bare" | head -1)-$(sort -n "$work/$1bare" | tail -1))"
  echo "${2:+$2 }episode reader: median $read ms (range $(sort -n "$work/$1read" | head -1)-$(sort -n "$work/$1read" | tail -1))"
  awk -v r="$read" -v b="$bare" -v w="$2" 'BEGIN { printf "%sratio: %.2f\n", (w == "" ? "" : w " "), r / b }'
}
if [ -n "$other" ]; then
  report other- "$other:"
  report "" "this tree:"
else
  report "" ""
fi
