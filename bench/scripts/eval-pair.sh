#!/usr/bin/env bash
# `storyloom eval 1+1` against an empty console app published the same way (Native AOT), run in turn
# A B A B, N pairs (default 31), so both share the machine's state run by run. Prints the medians of
# the wall time, the median of the ratios pair by pair, and the page faults of one run of each (the
# kernel's count, which is what mapping and relocating a bigger executable costs).
# Usage: bench/scripts/eval-pair.sh [PAIRS] [STORYLOOM...]
#   STORYLOOM: published executables (default: the Release publish the README describes); with
#   several, each is paired with its own run of the empty app.
set -euo pipefail
cd "$(dirname "$0")/../.."
pairs=${1:-31}
shift || true
builds=("$@")
[ ${#builds[@]} -gt 0 ] || builds=(src/Storyloom.Desktop/bin/Release/net10.0/linux-x64/publish/storyloom)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/empty"
cat > "$work/empty/empty.csproj" <<'PROJ'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework><PublishAot>true</PublishAot><RuntimeIdentifier>linux-x64</RuntimeIdentifier></PropertyGroup>
  <PropertyGroup Condition="!Exists('/usr/bin/clang') and Exists('/usr/bin/clang-14')"><CppCompilerAndLinker>clang-14</CppCompilerAndLinker></PropertyGroup>
</Project>
PROJ
echo 'return 0;' > "$work/empty/Program.cs"
dotnet publish "$work/empty" -c Release -o "$work/empty/out" >/dev/null
empty="$work/empty/out/empty"
us() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1 || true; e=$(date +%s%N); echo $(( (e - s) / 1000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
faults() { /usr/bin/time -f "%R" "$@" 2>&1 >/dev/null | tail -n 1; }
for b in "${!builds[@]}"; do "${builds[$b]}" eval 1+1 >/dev/null; done
"$empty"
for _ in $(seq "$pairs"); do
  for b in "${!builds[@]}"; do
    a=$(us "${builds[$b]}" eval 1+1)
    e=$(us "$empty")
    echo "$a $e" >> "$work/$b"
  done
done
for b in "${!builds[@]}"; do
  echo "${builds[$b]}: $(stat -c %s "${builds[$b]}") bytes"
  echo "  eval 1+1: median $(awk '{print $1 / 1000}' "$work/$b" | median) ms; empty app: median $(awk '{print $2 / 1000}' "$work/$b" | median) ms"
  echo "  ratio, pair by pair: median $(awk '{printf "%.2f\n", $1 / ($2 > 0 ? $2 : 1)}' "$work/$b" | median)x"
  echo "  page faults (minor) of one run: eval $(faults "${builds[$b]}" eval 1+1), empty app $(faults "$empty")"
done
