#!/usr/bin/env bash
# Whole runs of the authors' tools on the shipped series, N runs each (default 11): `storyloom test`
# of the series-wide expectations (an exhaustive exploration of every episode), `storyloom test` of
# the series' own tests (Content/tests: those expectations and every case, as CI runs them, in each
# language) and `l10n import` of the largest episode's translation file. Prints every run's wall time and peak memory, then medians.
# Usage: bench/scripts/authoring-tools.sh [RUNS] [EXECUTABLE]
#   (build first: dotnet build -c Release src/Storyloom.Desktop; or give the published executable,
#   compiled ahead of time as authors run it: dotnet publish src/Storyloom.Desktop -c Release -o DIR,
#   then DIR/storyloom, whose Content/ folder it reads)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
exe=${2:-src/Storyloom.Desktop/bin/Release/net10.0/storyloom}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
largest=$(ls -S src/Storyloom/Content/E*-zov.xml | head -n 1)
cp "$largest" "$work/"
cp "${largest%.xml}.en.xml" "$work/"
name=$(basename "$largest" .xml)
"$exe" l10n export "$work/$name.xml" --lang en >/dev/null
printf 'series\n  expect every ending reachable\n  expect every text reachable\n  expect carried globals vary\n' > "$work/series.storytest"

measure() { # label, command...
  local label=$1; shift
  local times=() memory=()
  for _ in $(seq "$runs"); do
    local line
    /usr/bin/time -o "$work/time" -f '%e %M' "$@" >/dev/null 2>&1 || true
    line=$(tail -n 1 "$work/time")
    times+=("${line% *}"); memory+=("${line#* }")
  done
  local median_time median_memory
  median_time=$(printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  median_memory=$(printf '%s\n' "${memory[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  echo "$label: runs (s) ${times[*]}; median ${median_time} s, peak memory median ${median_memory} KB"
}

measure "storyloom test (series-wide expectations)" "$exe" test "$work/series.storytest" --lang fr
cases=$(cat src/Storyloom/Content/tests/*.storytest | grep -c '^case ')
for lang in fr en; do
  measure "storyloom test --lang $lang (the series' tests: $cases cases and the series-wide expectations)" "$exe" test --lang "$lang"
done
measure "storyloom l10n import ($name, $(stat -c %s "$largest") bytes)" "$exe" l10n import "$work/$name.en.xlf" --out "$work/out.xml"
