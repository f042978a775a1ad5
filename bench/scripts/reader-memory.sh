#!/usr/bin/env bash
# Peak memory (maximum resident set, from /usr/bin/time -v) of `storyloom read` and `storyloom lint`
# on a generated episode of PASSAGES passages (default 100,000: about 29 MB of XML), with the file's
# size, so the figure reads as bytes of memory per byte of file.
# Usage: bench/scripts/reader-memory.sh [PASSAGES] [STORYLOOM]
#   STORYLOOM: the executable to measure (default: the Release publish the README describes).
set -euo pipefail
cd "$(dirname "$0")/../.."
passages=${1:-100000}
exe=${2:-src/Storyloom.Desktop/bin/Release/net10.0/linux-x64/publish/storyloom}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
file="$work/big.xml"
# Narration and dialog slots with one text box each, a condition every tenth passage, and an end.
awk -v n="$passages" 'BEGIN {
  print "<?xml version=\"1.0\" encoding=\"utf-8\"?>"
  print "<episode><global><var type=\"integer\" name=\"score\"/></global><local/>"
  for (i = 0; i < n - 1; i++) {
    if (i % 10 == 5) {
      printf "<passage id=\"p%d\" type=\"condition\"><conditions><branch><expression>score &gt; %d</expression><target>p%d</target></branch><branch><target>p%d</target></branch></conditions></passage>\n", i, i % 7, i + 1, i + 1
      continue
    }
    printf "<passage id=\"p%d\" type=\"%s\"><format height=\"%d\"/><next>p%d</next><background><image>bg/p%d.png</image></background>", i, (i % 2 ? "dialog" : "narration"), 300 + i % 900, i + 1, i % 40
    printf "<textes><texte><text>Le vent soufflait, passage %d.</text><margin top=\"20\" bottom=\"20\" left=\"40\" right=\"40\"/><padding top=\"8\" bottom=\"8\" left=\"9\" right=\"9\"/></texte></textes></passage>\n", i
  }
  printf "<passage id=\"p%d\" type=\"end\"/></episode>\n", n - 1
}' > "$file"
bytes=$(stat -c %s "$file")
echo "episode: $passages passages, $bytes bytes"
for command in read lint; do
  kb=$(/usr/bin/time -v "$exe" "$command" "$file" 2>&1 >/dev/null | awk -F': ' '/Maximum resident set size/ {print $2}' || true)
  awk -v c="$command" -v kb="$kb" -v b="$bytes" 'BEGIN { printf "%s: peak %.0f MB, %.1f bytes per byte of file\n", c, kb / 1024, kb * 1024 / b }'
done
