#!/usr/bin/env bash
# Renders the cross-promotion clips shipped in src/Game/content/Nimbra/: short portrait videos of
# the maker's (invented) sister games, drawn by the game's own engine. Each clip is the driver
# playing a level in the window (--capture-frames saves every frame at a fixed 1/30 s), cropped
# below the HUD, tinted to its game's look, scaled to 360x640 and encoded as VP9 WebM, about 6 s.
# Needs the virtual screen and ffmpeg (scripts/install-deps.sh installs both). Run from anywhere:
#   tools/promo-clips/make-clips.sh
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/src/Game/content/Nimbra"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# file name, level the driver plays, ffmpeg colour filter giving the game its look
clips=(
  "bus-rush.webm 5 hue=h=35:s=1.25"
  "harbour-hop.webm 9 hue=h=150:s=1.1"
  "night-cruise.webm 13 eq=brightness=-0.12:saturation=0.85,colorbalance=bs=0.25:bm=0.12"
)

# The level starts about 2 s in; the clip is the 180 frames (6 s) after that.
frames=240
first=61
length=180

dotnet build "$root/src/CrowdCruiser" -c Release -nologo -v quiet
mkdir -p "$out"
for clip in "${clips[@]}"; do
  read -r name level look <<<"$clip"
  frames_dir="$work/${name%.webm}"
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run --project "$root/src/CrowdCruiser" -c Release --no-build -- \
    --autoplay --level "$level" --frames "$frames" --capture-frames "$frames_dir" --data-dir "$work/data-$level" >/dev/null
  ffmpeg -nostdin -hide_banner -loglevel error -y \
    -framerate 30 -start_number "$first" -i "$frames_dir/frame-%05d.png" -frames:v "$length" \
    -vf "crop=462:820:39:140,$look,scale=360:640:flags=lanczos,format=yuv420p" \
    -c:v libvpx-vp9 -b:v 320k -deadline good -row-mt 1 -an "$out/$name"
  echo "$name: $(stat -c %s "$out/$name") bytes"
done
