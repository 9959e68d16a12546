#!/usr/bin/env bash
# End-to-end: a game started while its room server is down shows the reason and Retry and keeps
# trying by itself; the server is started; within 20 s the lobby is back and a room can be
# created. Asserted from the game's log, every wait bounded.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/reconnect
source .ci/e2e/xvfb.bash
out=$(mktemp -d)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  stop_xvfb
  wait 2>/dev/null || true
  if [ -n "${E2E_OUT:-}" ]; then mkdir -p "$E2E_OUT" && cp -r "$out"/. "$E2E_OUT"/; fi
  rm -rf "$out"
}
trap cleanup EXIT
fail() { echo "reconnect: $*"; for f in player server; do echo "---- $f.log"; tail -40 "$out/$f.log" 2>/dev/null || true; done; exit 1; }

dotnet build Shooter.slnx -v q -nologo >/dev/null
app=src/App/bin/Debug/net10.0/Shooter.App.dll
server=src/Server/bin/Debug/net10.0/Shooter.Server.dll
start_xvfb
export XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config"
port=$((20000 + RANDOM % 20000))
sed "s#\${OUT}#$out#g" "$here/player.txt" >"$out/player.script"

timeout 120 dotnet "$app" --server "127.0.0.1:$port" --profile e2e-reconnect --name Rita \
  --autoplay "$out/player.script" --fps 30 --mute >"$out/player.log" 2>&1 &
player=$!
pids+=($player)

# Bounded waits on the log, never fixed sleeps.
wait_for() { # FILE PATTERN SECONDS
  local deadline=$((SECONDS + $3))
  while [ $SECONDS -lt $deadline ]; do
    grep -qE "$2" "$1" 2>/dev/null && return 0
    kill -0 "$player" 2>/dev/null || return 1
    sleep 0.2
  done
  return 1
}
wait_for "$out/player.log" "autoplay: offline card shown" 60 || fail "the offline card never showed"
grep -qE "Connection: offline: No answer from 127\.0\.0\.1:$port\." "$out/player.log" || fail "no plain reason in the log"
wait_for "$out/player.log" "Connection: retrying 127\.0\.0\.1:$port \(asked for\)" 10 || fail "the Retry button did not retry"
# Keep it down long enough for at least one automatic retry to fail too.
wait_for "$out/player.log" "Connection: attempt 1 failed" 30 || fail "no automatic retry while the server was down"

dotnet "$server" --port "$port" --bind 127.0.0.1 >"$out/server.log" 2>&1 &
pids+=($!)
started=$SECONDS
wait_for "$out/server.log" "Listening on udp" 20 || fail "the server did not start"
wait_for "$out/player.log" "Connection: back in the lobby" 20 || fail "the lobby did not come back within 20 s of the server starting"
echo "reconnect: lobby back $((SECONDS - started)) s after the server started"
wait_for "$out/player.log" "autoplay: done" 60 || fail "the script did not finish"
status=0
wait "$player" || status=$?
[ "$status" = 0 ] || fail "the game exited with status $status"
grep -qE "Screen: spawn menu with server info" "$out/player.log" || fail "no room was created after the lobby came back"
! grep -q "gave up waiting" "$out/player.log" || fail "the script gave up waiting"
[ -s "$out/offline.png" ] || fail "no screenshot of the offline menu"
python3 .ci/e2e/png_check.py "$out/offline.png" || fail "the offline screenshot is blank"
echo "reconnect: passed"
