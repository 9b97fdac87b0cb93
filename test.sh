#!/usr/bin/env bash
# Runs every test of the game: installs what the tests need where it is missing,
# builds the sample content, starts a throw-away PostgreSQL on loopback, runs all
# test projects under Xvfb and ends with one line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
ROOT=$(pwd)
OUT="$ROOT/.test-results"
rm -rf "$OUT"; mkdir -p "$OUT"

need_pkgs=()
for p in xvfb xauth libgl1-mesa-dri libglx-mesa0 fonts-nanum ffmpeg postgresql; do
  dpkg -s "$p" >/dev/null 2>&1 || need_pkgs+=("$p")
done
if [ ${#need_pkgs[@]} -gt 0 ]; then
  echo "installing: ${need_pkgs[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null 2>&1
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_pkgs[@]}" >"$OUT/apt.log" 2>&1 || echo "warning: apt-get install failed (see $OUT/apt.log)"
fi

# A null sound device so audio tests really play.
if [ -z "${ALSA_CONFIG_PATH:-}" ]; then
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$OUT/asound.conf"
  export ALSA_CONFIG_PATH="$OUT/asound.conf"
fi

echo "building..."
if ! dotnet build Quillmere.sln -c Debug -v q -nologo >"$OUT/build.log" 2>&1; then
  grep -E 'error|Error' "$OUT/build.log" | head -40
  echo "0 passed, 1 failed"
  exit 1
fi

# The sample content, built once for every test that needs it.
if [ -x scripts/build-content.sh ]; then
  if ! scripts/build-content.sh "$ROOT/build/content" >"$OUT/content.log" 2>&1; then
    tail -30 "$OUT/content.log"
    echo "0 passed, 1 failed"
    exit 1
  fi
  export QUILLMERE_TEST_CONTENT="$ROOT/build/content"
fi

# PostgreSQL for the server tests, on a free loopback port, gone when we exit.
PG_BIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
PGDATA_DIR=""
S3_PID=""; S3_DIR=""
cleanup() {
  if [ -n "$S3_PID" ]; then kill "$S3_PID" 2>/dev/null || true; wait "$S3_PID" 2>/dev/null || true; fi
  [ -n "$S3_DIR" ] && rm -rf "$S3_DIR"
  if [ -n "$PGDATA_DIR" ]; then
    runuser -u postgres -- "$PG_BIN/pg_ctl" -D "$PGDATA_DIR" -m immediate stop >/dev/null 2>&1 || true
    rm -rf "$PGDATA_DIR"
  fi
}
trap cleanup EXIT
if [ -n "$PG_BIN" ] && [ "$(id -u)" -eq 0 ] && id postgres >/dev/null 2>&1; then
  PGDATA_DIR=$(mktemp -d /tmp/quillmere-pg.XXXXXX)
  chown postgres "$PGDATA_DIR"
  PG_PORT=$(python3 -c 'import socket;s=socket.socket();s.bind(("127.0.0.1",0));print(s.getsockname()[1])' 2>/dev/null || echo 55432)
  if runuser -u postgres -- "$PG_BIN/initdb" -D "$PGDATA_DIR" --auth=trust -U postgres >"$OUT/pg.log" 2>&1 &&
     runuser -u postgres -- "$PG_BIN/pg_ctl" -D "$PGDATA_DIR" -l "$PGDATA_DIR/log" -w \
       -o "-p $PG_PORT -k $PGDATA_DIR -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=off" start >>"$OUT/pg.log" 2>&1; then
    export QUILLMERE_TEST_PG="Host=127.0.0.1;Port=$PG_PORT;Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=100"
    echo "postgresql on 127.0.0.1:$PG_PORT"
  else
    echo "warning: PostgreSQL did not start (see $OUT/pg.log)"
  fi
fi

# An S3-compatible endpoint for the developer tools' tests (npm package s3rver), gone when we exit.
S3_HOME="$ROOT/build/test-tools/s3rver"
if command -v node >/dev/null 2>&1 && command -v npm >/dev/null 2>&1; then
  if [ ! -x "$S3_HOME/node_modules/.bin/s3rver" ]; then
    mkdir -p "$S3_HOME"
    (cd "$S3_HOME" && npm install --no-audit --no-fund --silent s3rver@3.7.1 >"$OUT/s3rver-install.log" 2>&1) || echo "warning: s3rver not installed (see $OUT/s3rver-install.log)"
  fi
  if [ -x "$S3_HOME/node_modules/.bin/s3rver" ]; then
    S3_DIR=$(mktemp -d /tmp/quillmere-s3.XXXXXX)
    S3_PORT=$(python3 -c 'import socket;s=socket.socket();s.bind(("127.0.0.1",0));print(s.getsockname()[1])' 2>/dev/null || echo 54569)
    # node 20's OpenSSL 3 needs the legacy provider for s3rver's continuation tokens.
    NODE_OPTIONS=--openssl-legacy-provider "$S3_HOME/node_modules/.bin/s3rver" -d "$S3_DIR" -a 127.0.0.1 -p "$S3_PORT" --silent >"$OUT/s3rver.log" 2>&1 &
    S3_PID=$!
    for _ in $(seq 1 50); do
      curl -s -o /dev/null "http://127.0.0.1:$S3_PORT/" && break
      sleep 0.1
    done
    if curl -s -o /dev/null "http://127.0.0.1:$S3_PORT/"; then
      export QUILLMERE_TEST_S3="http://127.0.0.1:$S3_PORT"
      echo "s3rver on 127.0.0.1:$S3_PORT"
    else
      echo "warning: s3rver did not start (see $OUT/s3rver.log)"
    fi
  fi
else
  echo "warning: node/npm missing: the object-storage tests will skip"
fi

RUNNER=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  RUNNER=(xvfb-run -a -s "-screen 0 1280x1400x24")
fi

echo "testing..."
"${RUNNER[@]}" dotnet test Quillmere.sln --no-build -v q -nologo \
  --logger "trx" --results-directory "$OUT" >"$OUT/test.log" 2>&1
rc=$?
grep -E '\[FAIL\]' "$OUT/test.log" | head -60
if command -v python3 >/dev/null 2>&1; then
  python3 - "$OUT" <<'PY'
import glob, sys, xml.etree.ElementTree as ET
ns = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}
for f in glob.glob(sys.argv[1] + "/*.trx"):
    for r in ET.parse(f).getroot().iterfind(".//t:UnitTestResult", ns):
        if r.get("outcome") != "Failed":
            continue
        msg = r.find(".//t:Message", ns)
        st = r.find(".//t:StackTrace", ns)
        print("FAILED", r.get("testName"))
        print("  ", (msg.text or "").strip()[:600] if msg is not None else "")
        print("  ", "\n   ".join((st.text or "").strip().splitlines()[:4]) if st is not None else "")
PY
fi

passed=0; failed=0; files=0
for f in "$OUT"/*.trx; do
  [ -f "$f" ] || continue
  files=$((files+1))
  c=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  p=$(echo "$c" | grep -o ' passed="[0-9]*"' | grep -o '[0-9]*'); p=${p:-0}
  fl=$(echo "$c" | grep -o ' failed="[0-9]*"' | grep -o '[0-9]*'); fl=${fl:-0}
  e=$(echo "$c" | grep -o ' error="[0-9]*"' | grep -o '[0-9]*'); e=${e:-0}
  passed=$((passed+p)); failed=$((failed+fl+e))
done
if [ $rc -ne 0 ] && [ $failed -eq 0 ]; then
  tail -30 "$OUT/test.log"
  failed=1
fi
echo "$passed passed, $failed failed"
[ $failed -eq 0 ]
