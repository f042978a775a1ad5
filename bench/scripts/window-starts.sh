#!/usr/bin/env bash
# Window starts against an X display that resets as they connect: each start gets a virtual display of
# its own whose server is held stopped in slices of 60 ms (as a loaded machine hands it the processor),
# and another X client (xdotool) leaves that display at a random moment of the start, so that now and
# then it is the last client and the server resets just as the window's connection arrives. Counts, per
# executable, the starts that died of a segmentation fault, those whose first connection was refused
# and that asked again (the log's "WINDOW: the X display refused" line), and the other failures. The
# executables take turns, a batch of STARTS at a time, ROUNDS times, so that they share the load.
# Usage: bench/scripts/window-starts.sh STARTS PARALLEL ROUNDS EXE [EXE...]
#   e.g. bench/scripts/window-starts.sh 64 16 3 src/Storyloom.Desktop/bin/Debug/net10.0/storyloom
#   (needs Xvfb, xvfb-run and xdotool; WINDOW_STARTS_DISPLAY sets the first display number, default 500)
set -euo pipefail
starts=$1 parallel=$2 rounds=$3
shift 3
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
base=${WINDOW_STARTS_DISPLAY:-500}

one() {
  local exe=$1 run=$2 slot=$3
  local folder="$work/$run"
  local display=$((base + slot))
  mkdir -p "$folder"
  # Inside xvfb-run: the stalls of the server, the leaving client, then the window.
  cat > "$folder/start.sh" <<INNER
server=\$(pgrep -f "^Xvfb \$DISPLAY ")
(for _ in \$(seq 60); do kill -STOP \$server; sleep 0.06; kill -CONT \$server; sleep 0.003; done) &
xdotool sleep \$(printf 0.%02d \$((RANDOM % 41 + 10))) >/dev/null 2>&1 &
STORYLOOM_Audio=off "$exe" --frames 3 --size 540x960 --data-dir "$folder/data"
echo "exit \$?"
wait
INNER
  xvfb-run -n "$display" -s "-screen 0 1280x1024x24" bash "$folder/start.sh" >"$folder/out" 2>&1 || true
}
export -f one
# Files matching, none included.
count() { { grep "$@" 2>/dev/null || true; } | wc -l; }
export work base

for round in $(seq "$rounds"); do
  for exe in "$@"; do
    exe=$(realpath "$exe")
    name=$(echo "$exe" | md5sum | cut -c1-8)
    for i in $(seq "$starts"); do echo "$exe $name-$round-$i $i"; done |
      xargs -P "$parallel" -L 1 bash -c 'one "$0" "$1" "$2"'
    crashed=$(count -lx "exit 139" "$work"/"$name-$round"-*/out)
    refused=$(count -l "WINDOW: the X display refused" "$work"/"$name-$round"-*/data/storyloom.log)
    failed=$(count -L -x -e "exit 0" -e "exit 139" "$work"/"$name-$round"-*/out)
    echo "round $round $exe: $starts starts, $crashed segmentation faults, $refused refused then opened, $failed other failures (load $(cut -d' ' -f1 /proc/loadavg))"
    rm -rf "$work"/"$name-$round"-*
  done
done
