#!/usr/bin/env bash
# Installs what is missing and plays the game in a window. Extra arguments go to the game
# (see --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh
command -v dotnet >/dev/null || { echo "dotnet (the .NET 10 SDK) is not on PATH"; exit 1; }
exec dotnet run --project src/CrowdCruiser -c Release -- "$@"
