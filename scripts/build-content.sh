#!/usr/bin/env bash
# Builds the game's content into OUTDIR (default build/content): bundles under
# OUTDIR/AOS/<version>/, generated built-in resources, notices and the server input.
set -euo pipefail
cd "$(dirname "$0")/.."
OUT="${1:-build/content}"
VERSION="${QUILLMERE_CONTENT_VERSION:-1}"
mkdir -p "$OUT"
OUT=$(cd "$OUT" && pwd)
TOOLS_OUT="$(pwd)/build/tools"
dotnet build src/Tools -c Release -v q -nologo -o "$TOOLS_OUT" >/dev/null
dotnet "$TOOLS_OUT/Quillmere.Tools.dll" content build --out "$OUT" --version "$VERSION" --content "$(pwd)/content"
