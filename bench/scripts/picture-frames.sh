#!/usr/bin/env bash
# Frame times of a play-through of every shipped episode in the real window (under one virtual display
# when there is none): `storyloom screenshot --episode FILE --taps ... --choose 1,1,... --report-frames`
# plays each episode file to its end (a tap whenever one is awaited, the first choice at every panel) at
# a fixed 1/60 s a frame as fast as it can, RUNS times each (default 3), each run in a fresh data folder.
# Prints, per episode, each run's frame count, median, p99 and worst frame (the window's first frame
# and the screenshot frame left out), then the worst of the runs.
# Usage: bench/scripts/picture-frames.sh [RUNS] [STORYLOOM]
#   (build first: dotnet build -c Release src/Storyloom.Desktop)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
exe=${2:-src/Storyloom.Desktop/bin/Release/net10.0/storyloom}
content=src/Storyloom/Content
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
choose=$(printf '1,%.0s' $(seq 60))1
inner="$work/frames.sh"
cat > "$inner" <<INNER
for file in $content/E*-zov*.xml; do
  name=\$(basename "\$file" .xml)
  for i in \$(seq $runs); do
    data="$work/\$name-\$i"
    line=\$(STORYLOOM_Audio=off "$exe" screenshot --out "$work/shot.png" --episode "\$file" --taps 100000 --choose $choose \
      --frames 1 --report-frames --data-dir "\$data" 2>&1 >/dev/null | grep '^frames ' || echo 'frames 0 (the run failed)')
    echo "\$name run \$i: \$line"
  done
done
INNER
if [ -z "${DISPLAY:-}" ]; then
  out=$(xvfb-run -a -s "-screen 0 1280x1024x24" bash "$inner")
else
  out=$(bash "$inner")
fi
echo "$out"
echo "worst of the runs, per episode (p99 / worst frame, ms):"
echo "$out" | awk '{name=$1; for (i=1;i<=NF;i++) { if ($i=="p99") p=$(i+1); if ($i=="worst") w=$(i+1) }
  if (!(name in P) || p+0 > P[name]+0) P[name]=p; if (!(name in W) || w+0 > W[name]+0) W[name]=w; order[name]=NR }
  END { for (n in order) printf "  %-10s p99 %6.2f  worst %7.2f\n", n, P[n], W[n] }' | sort
