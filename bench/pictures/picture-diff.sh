#!/bin/bash
# Pictures of the game scene from two builds of the desktop game, compared pixel by pixel.
# For each view distance (3 and 8) each build starts the shipped world with post-processing and
# shadows on, waits until the start square has settled, and takes three screenshots (ahead, then
# turned a quarter and a half); ImageMagick's `compare -metric AE` counts the pixels that differ.
#
#   DISPLAY=:N bench/pictures/picture-diff.sh BEFORE.dll AFTER.dll [OUT_DIR]
#
# BEFORE.dll and AFTER.dll are built Strata.Desktop.dll files (for instance main's in a second
# worktree and yours). OUT_DIR (default /tmp/strata-pictures) keeps the pictures and a diff
# picture per pair. Set VIEW_DISTANCES to other numbers, or POST/SHADOWS to false, to compare
# other looks.
set -euo pipefail
before=${1:?usage: picture-diff.sh BEFORE.dll AFTER.dll [OUT_DIR]}
after=${2:?usage: picture-diff.sh BEFORE.dll AFTER.dll [OUT_DIR]}
out=${3:-/tmp/strata-pictures}
: "${DISPLAY:?needs DISPLAY}"
mkdir -p "$out"

# shoot DLL NAME VD: three screenshots, $out/NAME-vdVD-{ahead,side,back}.png
shoot() {
  local dll=$1 name=$2 vd=$3 data
  data=$(mktemp -d)
  printf '{"loadDistance":6,"viewDistance":%s,"enableThreading":true,"enablePostProcessing":%s,"enableShadows":%s,"enableVsync":false,"firstTime":true,"mouseSensivity":7.0}' \
    "$vd" "${POST:-true}" "${SHADOWS:-true}" > "$data/settings.json"
  cat > "$data/pictures.script" <<SCRIPT
wait until world settled max 6000
wait 60
screenshot $out/$name-vd$vd-ahead.png
# A click into the view captures the mouse, so the looks turn the player (about 90° each).
mouse tap left
wait 5
look 495 0
wait until world settled max 6000
wait 60
screenshot $out/$name-vd$vd-side.png
look 495 0
wait until world settled max 6000
wait 60
screenshot $out/$name-vd$vd-back.png
SCRIPT
  LIBGL_ALWAYS_SOFTWARE=1 dotnet "$dll" --windowed --scene main --data-dir "$data" --script "$data/pictures.script" > "$data/log.txt" 2>&1 \
    || { echo "the game at $dll failed:"; tail -5 "$data/log.txt"; exit 1; }
  rm -rf "$data"
}

for vd in ${VIEW_DISTANCES:-3 8}; do
  shoot "$before" before "$vd"
  shoot "$after" after "$vd"
  for view in ahead side back; do
    a=$out/before-vd$vd-$view.png b=$out/after-vd$vd-$view.png
    # AE prints the count on stderr and exits 1 when the pictures differ.
    differ=$(compare -metric AE "$a" "$b" "$out/diff-vd$vd-$view.png" 2>&1 >/dev/null || true)
    pixels=$(identify -format '%[fx:w*h]' "$a")
    awk -v d="$differ" -v n="$pixels" -v vd="$vd" -v view="$view" \
      'BEGIN { printf "view distance %2d, %-6s: %d of %d pixels differ (%.3f %%)\n", vd, view, d, n, 100 * d / n }'
  done
done
