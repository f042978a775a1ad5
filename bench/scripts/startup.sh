#!/usr/bin/env bash
# Start-up of the app to its series page shown with its overlays gone, N cold runs each (default 11):
# in the real window (`storyloom --report-startup`, under one virtual display when there is none) and
# headless (`Storyloom.Bench startup`, frames at the pace of real time). Prints every run, then medians.
# Usage: bench/scripts/startup.sh [RUNS]
#   (build first: dotnet build -c Release src/Storyloom.Desktop && dotnet build -c Release bench/Storyloom.Bench)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
exe=src/Storyloom.Desktop/bin/Release/net10.0/storyloom
bench=bench/Storyloom.Bench/bin/Release/net10.0/Storyloom.Bench
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
inner="$work/window.sh"
cat > "$inner" <<INNER
for i in \$(seq $runs); do
  data="$work/window-\$i"
  STORYLOOM_Audio=off "$exe" --frames 1200 --report-startup --data-dir "\$data" 2>&1 >/dev/null | grep -o 'series page shown [0-9]* ms' | grep -o '[0-9]*'
done
INNER
if [ -z "${DISPLAY:-}" ]; then
  window=$(xvfb-run -a -s "-screen 0 1280x1024x24" bash "$inner")
else
  window=$(bash "$inner")
fi
headless=$(for _ in $(seq "$runs"); do "$bench" startup | grep -o 'shown [0-9]* ms' | grep -o '[0-9]*'; done)
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
echo "window runs (ms): $(echo $window)"
echo "headless runs (ms): $(echo $headless)"
echo "median, window: $(echo "$window" | median) ms"
echo "median, headless: $(echo "$headless" | median) ms"
