#!/usr/bin/env bash
# Cold start of `storyloom showcase` to its first drawn frame, N runs (default 15), under one virtual display.
# Prints each run's wall time (process start to exit after the first frame) and the app's own report
# (process start to the first frame drawn), then the medians.
# Usage: bench/scripts/cold-start.sh [RUNS]   (build first: dotnet build -c Release src/Storyloom.Desktop)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-15}
exe=src/Storyloom.Desktop/bin/Release/net10.0/storyloom
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
inner="$data/runs.sh"
cat > "$inner" <<INNER
for _ in \$(seq $runs); do
  start=\$(date +%s%N)
  report=\$(STORYLOOM_Audio=off "$exe" showcase --frames 1 --report-startup --data-dir "$data" 2>&1 >/dev/null | grep -o 'first frame drawn [0-9]* ms' | grep -o '[0-9]*')
  end=\$(date +%s%N)
  echo "\$(( (end - start) / 1000000 )) \$report"
done
INNER
if [ -z "${DISPLAY:-}" ]; then
  results=$(xvfb-run -a -s "-screen 0 1280x1024x24" bash "$inner")
else
  results=$(bash "$inner")
fi
echo "$results" | awk '{print "run: wall " $1 " ms, first frame " $2 " ms"}'
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
echo "median wall: $(echo "$results" | awk '{print $1}' | median) ms"
echo "median to first frame: $(echo "$results" | awk '{print $2}' | median) ms"
