#!/usr/bin/env bash
# `storyloom saves dump` of save files holding 5,000 to 80,000 keys (small records), the median of
# RUNS runs each (default 3): how reading a save grows with its number of keys.
# Usage: bench/scripts/dump-keys.sh [RUNS] [STORYLOOM]
#   STORYLOOM: the executable to time (default: the Release publish, see the README).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
exe=${2:-src/Storyloom.Desktop/bin/Release/net10.0/linux-x64/publish/storyloom}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
device=bench-device
dotnet build -c Release bench/Storyloom.Bench >/dev/null
bench=bench/Storyloom.Bench/bin/Release/net10.0/Storyloom.Bench
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
for keys in 5000 10000 20000 40000 80000; do
  file="$work/data/sgv/serie-1.sgv"
  "$bench" savefile "$keys" "$file" "$device"
  : > "$work/times"
  for _ in $(seq "$runs"); do
    start=$(date +%s%N)
    "$exe" saves dump "$file" --data-dir "$work/data" --device-id "$device" >/dev/null
    end=$(date +%s%N)
    echo $(( (end - start) / 1000000 )) >> "$work/times"
  done
  echo "$keys keys ($(stat -c %s "$file") B): $(median < "$work/times") ms"
done
