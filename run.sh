#!/usr/bin/env bash
# Runs the game on its embedded defaults (in-process game server, sample content).
# When nothing changed since the last build it starts the built game at once.
set -euo pipefail
cd "$(dirname "$0")"
need=()
for p in fonts-nanum ffmpeg libgl1-mesa-dri libglx-mesa0; do dpkg -s "$p" >/dev/null 2>&1 || need+=("$p"); done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "warning: could not install ${need[*]}"
fi
# Published ahead of time (ReadyToRun): the start then compiles far less before the title shows.
GAME=build/game/Quillmere.Game.dll
STAMP=build/.run-built
export QUILLMERE_CONTENT_DIR="${QUILLMERE_CONTENT_DIR:-$(pwd)/build/content}"
changed() {
  [ -f "$STAMP" ] && [ -f "$GAME" ] || return 0
  [ -n "$(find src content scripts Directory.Build.props Quillmere.sln \( -name bin -o -name obj \) -prune -o -type f -newer "$STAMP" -print -quit 2>/dev/null)" ]
}
if changed; then
  mkdir -p build
  # Stamped with the time the build started, so an edit made meanwhile builds again next time.
  touch "$STAMP.next"
  if [ -x scripts/build-content.sh ]; then scripts/build-content.sh build/content >/dev/null; fi
  if ! out=$(dotnet publish src/Game -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o build/game -v q -nologo 2>&1); then echo "$out" | grep -E 'error' | sort -u | head -20; exit 1; fi
  mv "$STAMP.next" "$STAMP"
fi
exec dotnet "$GAME" "$@"
