#!/usr/bin/env bash
# Runs the game on its embedded defaults (in-process game server, sample content).
set -euo pipefail
cd "$(dirname "$0")"
need=()
for p in fonts-nanum ffmpeg libgl1-mesa-dri libglx-mesa0; do dpkg -s "$p" >/dev/null 2>&1 || need+=("$p"); done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "warning: could not install ${need[*]}"
fi
if [ -x scripts/build-content.sh ]; then scripts/build-content.sh build/content >/dev/null; export QUILLMERE_CONTENT_DIR="${QUILLMERE_CONTENT_DIR:-$(pwd)/build/content}"; fi
exec dotnet run --project src/Game -c Release -- "$@"
