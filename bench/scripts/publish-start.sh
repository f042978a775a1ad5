#!/usr/bin/env bash
# Start-up of published builds, each command run N times (default 11) in turn for every build given,
# so builds compared share the machine's state: `eval 1+1` (with an empty published console app as the
# yardstick), `read` of a generated 20-passage episode, and the window's first frame of the episode
# screen (`--scene 2 --scene-arg episode=E1 --frames 1 --report-startup`, under one virtual display).
# Prints the median wall time of each command for each build (and the window's own first-frame report).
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
# The yardstick: an empty console app, published the same way.
mkdir -p "$work/empty"
cat > "$work/empty/empty.csproj" <<'PROJ'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework><PublishReadyToRun>true</PublishReadyToRun><RuntimeIdentifier>linux-x64</RuntimeIdentifier><SelfContained>false</SelfContained></PropertyGroup>
</Project>
PROJ
echo 'return 0;' > "$work/empty/Program.cs"
dotnet publish "$work/empty" -c Release -o "$work/empty/out" >/dev/null
dotnet run -c Release --project bench/Storyloom.Bench -- episode 20 "$work/episode20.xml" >/dev/null
ms() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1 || true; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
for i in $(seq "$runs"); do
  ms "$work/empty/out/empty" >> "$work/empty.eval"
  for b in "${!builds[@]}"; do
    ms "${builds[$b]}" eval 1+1 >> "$work/$b.eval"
    ms "${builds[$b]}" read "$work/episode20.xml" >> "$work/$b.read"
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
echo "empty console app: median $(median < "$work/empty.eval") ms"
for b in "${!builds[@]}"; do
  echo "${builds[$b]}:"
  echo "  eval 1+1: median $(median < "$work/$b.eval") ms"
  echo "  read (20 passages): median $(median < "$work/$b.read") ms"
  echo "  window, process start to the episode screen's first frame: median $(awk -v b="$b" '$1 == b {print $2}' "$work/window" | median) ms"
done
