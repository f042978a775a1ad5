#!/usr/bin/env bash
# Start-up of the app to its series page shown with its overlays gone, N cold runs each (default 11):
# in the real window (`storyloom --report-startup`, under one virtual display when there is none) and
# headless (bench/Storyloom.StartupProbe: `Storyloom.Bench startup` compiled ahead of time as the
# published app is, frames at the pace of real time). Every run is a first launch on an empty data
# folder. Prints every run, then medians: process start to the series page shown, and its two parts,
# start to the lobby active (the window, the start-up screen, the lobby's load) and the lobby active
# to the page shown (the lobby's designed reveal: its overlay's and the page's, see docs/performance.md).
# Usage: bench/scripts/startup.sh [RUNS] [STORYLOOM...]
#   STORYLOOM: executables to run in the window, in turn run by run so they share the machine's state
#   (default: the Release publish the README describes, `dotnet publish src/Storyloom.Desktop -c Release`).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
shift || true
builds=("$@")
[ ${#builds[@]} -gt 0 ] || builds=(src/Storyloom.Desktop/bin/Release/net10.0/linux-x64/publish/storyloom)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet publish bench/Storyloom.StartupProbe -c Release -o "$work/probe" >/dev/null
inner="$work/window.sh"
cat > "$inner" <<INNER
for i in \$(seq $runs); do
  for b in ${!builds[@]}; do
    exe=\$(echo "${builds[*]}" | cut -d' ' -f\$((b + 1)))
    report=\$(STORYLOOM_Audio=off "\$exe" --frames 1200 --report-startup --data-dir "$work/window-\$b-\$i" 2>&1 >/dev/null || true)
    lobby=\$(echo "\$report" | grep -o 'scene 1 active [0-9]* ms' | grep -o '[0-9]* ms' | grep -o '[0-9]*' || true)
    shown=\$(echo "\$report" | grep -o 'series page shown [0-9]* ms' | grep -o '[0-9]*' || true)
    echo "\$b \${shown:-none} \${lobby:-none}"
  done
done
INNER
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash "$inner" > "$work/window"
else
  bash "$inner" > "$work/window"
fi
for _ in $(seq "$runs"); do
  line=$("$work/probe/Storyloom.StartupProbe")
  echo "$(echo "$line" | grep -o 'shown [0-9]* ms' | grep -o '[0-9]*') $(echo "$line" | grep -o 'active [0-9]* ms' | grep -o '[0-9]*')"
done > "$work/headless"
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
for b in "${!builds[@]}"; do
  echo "${builds[$b]}:"
  echo "  window runs, series page shown (ms): $(awk -v b="$b" '$1 == b {printf "%s ", $2}' "$work/window")"
  echo "  median, window: start to the series page shown $(awk -v b="$b" '$1 == b && $2 != "none" {print $2}' "$work/window" | median) ms;" \
    "start to the lobby active $(awk -v b="$b" '$1 == b && $3 != "none" {print $3}' "$work/window" | median) ms;" \
    "the lobby active to the page shown $(awk -v b="$b" '$1 == b && $2 != "none" && $3 != "none" {print $2 - $3}' "$work/window" | median) ms"
done
echo "headless (ahead of time) runs, series page shown (ms): $(awk '{printf "%s ", $1}' "$work/headless")"
echo "  median, headless: start to the series page shown $(awk '{print $1}' "$work/headless" | median) ms;" \
  "start to the lobby active $(awk '{print $2}' "$work/headless" | median) ms;" \
  "the lobby active to the page shown $(awk '{print $1 - $2}' "$work/headless" | median) ms"
