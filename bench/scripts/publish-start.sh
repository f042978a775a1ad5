#!/usr/bin/env bash
# Start-up of published builds, each command run N times (default 11) in turn for every build given,
# so builds compared share the machine's state: `eval 1+1` (with two empty console apps as the
# yardsticks, one published ahead of time as the app is, one ReadyToRun as it was), `read` of a
# generated 20-passage episode, `lint` of the shipped series, and the window's first frame of the
# episode screen (`--scene 2 --scene-arg episode=E1 --frames 1 --report-startup`, under one virtual
# display). Prints the median wall time of each command for each build (and the window's own
# first-frame report), and each build's `eval` as a ratio of the empty native app, run by run.
# Usage: bench/scripts/publish-start.sh [RUNS] [STORYLOOM...]
#   STORYLOOM: published executables to compare (default: the Release publish the README describes).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
shift || true
builds=("$@")
[ ${#builds[@]} -gt 0 ] || builds=(src/Storyloom.Desktop/bin/Release/net10.0/linux-x64/publish/storyloom)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The yardsticks: an empty console app published as the app is (ahead of time), and one ReadyToRun.
for kind in native r2r; do
  mkdir -p "$work/empty-$kind"
  if [ "$kind" = native ]; then how='<PublishAot>true</PublishAot>'; else how='<PublishReadyToRun>true</PublishReadyToRun><SelfContained>false</SelfContained>'; fi
  cat > "$work/empty-$kind/empty.csproj" <<PROJ
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework>$how<RuntimeIdentifier>linux-x64</RuntimeIdentifier></PropertyGroup>
  <PropertyGroup Condition="!Exists('/usr/bin/clang') and Exists('/usr/bin/clang-14')"><CppCompilerAndLinker>clang-14</CppCompilerAndLinker></PropertyGroup>
</Project>
PROJ
  echo 'return 0;' > "$work/empty-$kind/Program.cs"
  dotnet publish "$work/empty-$kind" -c Release -o "$work/empty-$kind/out" >/dev/null
done
dotnet run -c Release --project bench/Storyloom.Bench -- episode 20 "$work/episode20.xml" >/dev/null
ms() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1 || true; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
for i in $(seq "$runs"); do
  ms "$work/empty-r2r/out/empty" >> "$work/empty-r2r.eval"
  for b in "${!builds[@]}"; do
    native=$(ms "$work/empty-native/out/empty")
    echo "$native" >> "$work/empty-native.eval"
    eval=$(ms "${builds[$b]}" eval 1+1)
    echo "$eval" >> "$work/$b.eval"
    awk -v a="$eval" -v b="$native" 'BEGIN { printf "%.2f\n", a / (b > 0 ? b : 1) }' >> "$work/$b.ratio"
    ms "${builds[$b]}" read "$work/episode20.xml" >> "$work/$b.read"
    ms "${builds[$b]}" lint >> "$work/$b.lint"
  done
done
window="$work/window.sh"
cat > "$window" <<INNER
for i in \$(seq $runs); do
  for b in ${!builds[@]}; do
    exe=\$(echo "${builds[*]}" | cut -d' ' -f\$((b + 1)))
    STORYLOOM_Audio=off "\$exe" --scene 2 --scene-arg episode=E1 --frames 1 --report-startup --data-dir "$work/data-\$b-\$i" 2>&1 >/dev/null | grep -o 'first frame drawn [0-9]* ms' | grep -o '[0-9]*' | sed "s/^/\$b /"
  done
done
INNER
if [ -z "${DISPLAY:-}" ]; then xvfb-run -a -s "-screen 0 1280x1024x24" bash "$window" > "$work/window"; else bash "$window" > "$work/window"; fi
echo "empty console app, native: median $(median < "$work/empty-native.eval") ms"
echo "empty console app, ReadyToRun: median $(median < "$work/empty-r2r.eval") ms"
for b in "${!builds[@]}"; do
  echo "${builds[$b]}:"
  echo "  eval 1+1: median $(median < "$work/$b.eval") ms, $(median < "$work/$b.ratio")x the empty native app (median of the pairs)"
  echo "  read (20 passages): median $(median < "$work/$b.read") ms"
  echo "  lint of the shipped series: median $(median < "$work/$b.lint") ms"
  echo "  window, process start to the episode screen's first frame: median $(awk -v b="$b" '$1 == b {print $2}' "$work/window" | median) ms"
done
