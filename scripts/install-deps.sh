#!/usr/bin/env bash
# Installs the Debian packages the game and its tests need: a virtual X screen for the window
# tests, the Mesa GL drivers raylib draws with, DejaVu (the canvas's default font) and the
# faces of the game's screens: League Spartan, Quicksand, Comfortaa and Font Awesome's icons; the
# desktop's URL opener (xdg-open, for store and profile pages), clipboard tool (xclip, for sharing)
# and video decoder (ffmpeg, for the cross-promotion clips); D-Bus (the notification tests start a
# private session bus with dbus-daemon).
set -euo pipefail

packages=(xvfb xauth libgl1 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-dejavu-core fonts-league-spartan fonts-quicksand fonts-font-awesome fonts-comfortaa xdg-utils xclip ffmpeg dbus)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -ne 0 ]; then
  echo "Missing packages: ${missing[*]}"
  echo "Install them with: sudo apt-get update && sudo apt-get install -y ${missing[*]}"
  exit 1
fi

export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
