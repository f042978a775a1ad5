#!/usr/bin/env bash
# Makes the contact sheets docs/screens/sheet-WxH.png again from the app's own `screenshot` command:
# every view of docs/screens.md at each size, in French and English, each on a fresh data folder, laid
# out as a grid of named thumbnails (ImageMagick's montage) and reduced to a palette of 192 colours.
#
#   docs/screens/make-sheets.sh                 # every size
#   docs/screens/make-sheets.sh 1280x720 1024x1024
#
# JOBS=N shoots N views at once (default 4); KEEP=DIR keeps the full-size shots in DIR (one folder per
# size). Without a display it runs each shot under xvfb-run. Look at every sheet before committing it.
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
sizes=("$@")
if [ ${#sizes[@]} -eq 0 ]; then
  sizes=(540x960 1080x2160 1080x2400 1280x720 1920x1080 1024x1024)
fi

if ! montage -version 2>/dev/null | grep -q ImageMagick; then
  echo "make-sheets: ImageMagick's montage is needed (apt-get install imagemagick)" >&2
  exit 1
fi

for size in "${sizes[@]}"; do
  if ! [[ $size =~ ^[0-9]+x[0-9]+$ ]]; then
    echo "make-sheets: '$size' is not a size WIDTHxHEIGHT" >&2
    exit 2
  fi
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Storyloom.Desktop" -v q -nologo >"$work/build.log" || { cat "$work/build.log" >&2; exit 1; }
app=("$root/src/Storyloom.Desktop/bin/Debug/net10.0/storyloom")
if [ -z "${DISPLAY:-}" ]; then
  app=(xvfb-run -a "${app[@]}")
fi

content="$root/src/Storyloom/Content"
stats="$content/Choices/json/1.json"

# The dead end and the end panel of an episode file played on its own (no title line).
episode() { # file language box text type
  cat >"$1" <<EOF
<?xml version="1.0" encoding="utf-8"?>
<episode number="1" lang="$2">
  <passages>
    <passage id="p1" type="$5">
      <format height="1920" /><position x="0" y="0" /><scale x="1" y="1" />
      <next transition="none">$([ "$5" = narration ] && echo p2)</next>
      <background><image>bg/forest_path.png</image><scale x="1" y="1" /></background>
      <textes><texte><background>$3</background><valign>center</valign><text>$4</text>
        <margin top="-120" bottom="760" left="70" right="70" /><padding top="54" bottom="54" left="64" right="64" /></texte></textes>
    </passage>
    <passage id="p2" type="end" />
  </passages>
</episode>
EOF
}
episode "$work/deadend.fr.xml" fr ui/panel.png "Le sentier se perd dans la brume. Ce chemin s’arrête ici." deadend
episode "$work/deadend.en.xml" en ui/panel.png "The path fades into the mist. This road ends here." deadend
episode "$work/end.fr.xml" fr ui/textbox.png "Le soleil se lève sur la forêt." narration
episode "$work/end.en.xml" en ui/textbox.png "The sun rises over the forest." narration

# One line a view: name, then the screenshot options ({E1} and {E2} are the language's episode files, {X} this folder).
cat >"$work/views" <<'EOF'
01-series --lobby series
02-home --lobby home
03-search --lobby search
04-options --lobby options
05-quit --lobby quit
06-confirm --lobby confirm
08-slot --episode {E1} --taps 3
09-choice --episode {E1} --taps 40
10-picked --episode {E1} --stats {S} --taps 10 --choose 1 --frames 150
11-deadend --episode {X}/deadend.{L}.xml
12-end --episode {X}/end.{L}.xml --taps 2
13-browser --scene 101
14-history --episode {E2} --choose 1 --taps 12 --open history
15-settings --episode {E2} --choose 1 --taps 12 --reading-settings
EOF

shoot() { # size language name options...
  local size=$1 lang=$2 name=$3
  shift 3
  local data try
  # A second go on a fresh folder: a window can fail to start on a machine short of memory.
  for try in 1 2; do
    data=$(mktemp -d "$work/data.XXXXXX")
    if "${app[@]}" screenshot --size "$size" --lang "$lang" --data-dir "$data" --out "$work/$size/$lang-$name.png" "$@" >"$data.log" 2>&1; then
      return 0
    fi
    echo "make-sheets: $lang-$name at $size failed (go $try):" >&2
    tail -5 "$data.log" >&2
  done
  return 1
}
export -f shoot
export work
export app_line="${app[*]}"

for size in "${sizes[@]}"; do
  mkdir -p "$work/$size"
  for lang in en fr; do
    if [ "$lang" = en ]; then suffix=.en.xml; else suffix=.xml; fi
    while read -r name options; do
      options=${options//\{E1\}/$content/E1-zov$suffix}
      options=${options//\{E2\}/$content/E2-zov$suffix}
      options=${options//\{S\}/$stats}
      options=${options//\{X\}/$work}
      options=${options//\{L\}/$lang}
      echo "$size $lang $name $options"
    done <"$work/views"
  done
done >"$work/shots"

# xargs hands each line to a shell that splits it into the size, the language, the name and the options.
xargs -P "${JOBS:-4}" -L 1 bash -c 'app=($app_line); shoot "$@"' _ <"$work/shots"

# The locked banner shows for about three seconds of the window's own time (90 frames are 1.5 s at 60 a second,
# more on a loaded machine): each on its own, not beside other shots.
for size in "${sizes[@]}"; do
  for lang in en fr; do
    shoot "$size" "$lang" 07-locked --lobby locked --frames 90
  done
done

for size in "${sizes[@]}"; do
  width=${size%x*}
  height=${size#*x}
  if [ "$height" -gt "$width" ]; then
    box="$(( (256 * width + height / 2) / height ))x256"; columns=15
  elif [ "$height" -eq "$width" ]; then
    box=188x188; columns=10
  else
    box="266x$(( (266 * height + width / 2) / width ))"; columns=8
  fi
  sheet="$root/docs/screens/sheet-$size.png"
  montage -font DejaVu-Sans -pointsize 13 -fill '#f3eee2' -background '#0e1120' -label '%t' \
    "$work/$size"/en-*.png "$work/$size"/fr-*.png -tile "${columns}x" -geometry "$box+6+6" "$work/sheet-$size.png"
  # One palette for the whole sheet, undithered: the thumbnails keep their colours and the file stays small.
  montage "$work/sheet-$size.png" -geometry +0+0 +dither -colors 192 "PNG8:$sheet"
  if [ -n "${KEEP:-}" ]; then
    mkdir -p "$KEEP/$size"
    cp "$work/$size"/*.png "$KEEP/$size/"
  fi
  echo "$sheet: $(identify -format '%wx%h' "$sheet"), $(( $(stat -c %s "$sheet") / 1024 )) KB"
done
