#!/usr/bin/env bash
# Frame times of a play-through of every shipped episode in the real window (under one virtual display
# when there is none): `storyloom screenshot --episode FILE --taps ... --choose 1,1,... --report-frames`
# plays each episode file to its end (a tap whenever one is awaited, the first choice at every panel) at
# a fixed 1/60 s a frame as fast as it can, RUNS times each (default 3), each run in a fresh data folder.
# With several builds, each run of each episode goes through them in turn (A B A B ...), so that they are
# compared under the same load.
# Prints, per episode and build, each run's frame count, median, p99 and worst frame (the window's first
# frame and the screenshot frame left out) and, where the build reports them, the same figures of the
# frames' three parts: "own" (the app's update, layout and draw list), "to-gl" (the draw list handed to
# GL, the texture uploads) and "end" (the GL's end of frame: software GL rasterises there, and the swap).
# Then per build: over all runs, the median of the runs' medians, the median and range of their p99s,
# the median and range of their worst frames, and the same of each part.
# Usage: bench/scripts/picture-frames.sh [RUNS] [STORYLOOM ...]
#   (build first: dotnet build -c Release src/Storyloom.Desktop, or publish: dotnet publish src/Storyloom.Desktop -c Release -o DIR)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
shift || true
exes=("$@")
if [ ${#exes[@]} -eq 0 ]; then
  exes=(src/Storyloom.Desktop/bin/Release/net10.0/storyloom)
fi
content=src/Storyloom/Content
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
choose=$(printf '1,%.0s' $(seq 60))1
inner="$work/frames.sh"
{
  echo "exes=($(printf '%q ' "${exes[@]}"))"
  cat <<INNER
for file in $content/E*-zov*.xml; do
  name=\$(basename "\$file" .xml)
  for i in \$(seq $runs); do
    for b in "\${!exes[@]}"; do
      data="$work/\$name-\$i-\$b"
      lines=\$(STORYLOOM_Audio=off "\${exes[\$b]}" screenshot --out "$work/shot.png" --episode "\$file" --taps 100000 --choose $choose \
        --frames 1 --report-frames --data-dir "\$data" 2>&1 >/dev/null | grep -E '^(frames|own|to-gl|end) ' | tr '\n' '|' || true)
      echo "\$name build \$b run \$i: \${lines:-frames 0 (the run failed)}"
    done
  done
done
INNER
} > "$inner"
if [ -z "${DISPLAY:-}" ]; then
  out=$(xvfb-run -a -s "-screen 0 1280x1024x24" bash "$inner")
else
  out=$(bash "$inner")
fi
echo "$out"
for b in "${!exes[@]}"; do echo "build $b: ${exes[$b]}"; done
echo "$out" | awk '
  function med(list,   n, a, i, j, t) { n = split(list, a, " "); for (i = 2; i <= n; i++) { t = a[i] + 0; for (j = i - 1; j >= 1 && a[j] + 0 > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
    return n == 0 ? "-" : (n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2) }
  function lo(list,   n, a, i, m) { n = split(list, a, " "); m = a[1] + 0; for (i = 2; i <= n; i++) if (a[i] + 0 < m) m = a[i] + 0; return m }
  function hi(list,   n, a, i, m) { n = split(list, a, " "); m = a[1] + 0; for (i = 2; i <= n; i++) if (a[i] + 0 > m) m = a[i] + 0; return m }
  {
    b = $3; line = $0; sub(/^[^:]*: /, "", line); split(line, parts, "|")
    for (k in parts) {
      n = split(parts[k], f, " "); if (n < 2) continue
      part = f[1]
      for (i = 1; i <= n; i++) { if (f[i] == "median") m = f[i + 1]; if (f[i] == "p99") p = f[i + 1]; if (f[i] == "worst") w = f[i + 1] }
      if (parts[k] ~ /frames 0/) continue
      key = b SUBSEP part; M[key] = M[key] " " m; P[key] = P[key] " " p; W[key] = W[key] " " w; parts_seen[part] = 1; builds[b] = 1
      ekey = b SUBSEP $1 SUBSEP part; EM[ekey] = EM[ekey] " " m; EP[ekey] = EP[ekey] " " p; EW[ekey] = EW[ekey] " " w; eps[$1] = 1
    }
  }
  END {
    print "per episode and build, whole frames: median of the runs medians / median p99 / worst frame (ms)"
    for (e in eps) for (b in builds) { k = b SUBSEP e SUBSEP "frames"; if (k in EM) printf "  %-10s build %s  %6.2f / %6.2f / %7.2f\n", e, b, med(EM[k]), med(EP[k]), hi(EW[k]) | "sort" }
    close("sort")
    print "over all episodes and runs, per build: median of medians; p99 median (range); worst median (range), ms"
    for (b in builds) for (part in parts_seen) { k = b SUBSEP part; if (k in M)
      printf "  build %s %-6s median %6.2f  p99 %6.2f (%.2f-%.2f)  worst %7.2f (%.2f-%.2f)\n", b, part, med(M[k]), med(P[k]), lo(P[k]), hi(P[k]), med(W[k]), lo(W[k]), hi(W[k]) | "sort" }
    close("sort")
  }'
