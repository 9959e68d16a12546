#!/usr/bin/env bash
# End-to-end: the stand-alone server and two game windows under Xvfb, driven by input scripts.
# Alice creates a deathmatch room; Bob finds it in the server list and joins; both see the
# match scene with the spawn menu and server info; Alice sees Bob's join line; each chat line
# reaches both; both leave back to the main menu and the room leaves the list. Asserted from logs.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/menu-to-match
out=$(mktemp -d)
keep=${E2E_OUT:-}
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  if [ -n "$keep" ]; then mkdir -p "$keep" && cp -r "$out"/. "$keep"/; fi
  rm -rf "$out"
}
trap cleanup EXIT

dotnet build Shooter.slnx -v q -nologo >/dev/null
app=src/App/bin/Debug/net10.0/Shooter.App.dll
server=src/Server/bin/Debug/net10.0/Shooter.Server.dll

# A display number nobody holds.
n=$((90 + RANDOM % 100))
while [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
display=":$n"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
source .ci/e2e/server.bash
start_server "$out/server.log"
pids+=("$SERVER_PID")
port=$SERVER_PORT

for who in alice bob; do
  sed "s#\${OUT}#$out#g" "$here/$who.txt" >"$out/$who.script"
done
export XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config"
DISPLAY=$display timeout 180 dotnet "$app" --server "127.0.0.1:$port" --profile e2e-alice --name Alice \
  --autoplay "$out/alice.script" --fps 30 --mute >"$out/alice.log" 2>&1 &
alice=$!
pids+=($alice)
DISPLAY=$display timeout 180 dotnet "$app" --server "127.0.0.1:$port" --profile e2e-bob --name Bob \
  --autoplay "$out/bob.script" --fps 30 --mute >"$out/bob.log" 2>&1 &
bob=$!
pids+=($bob)
status=0
wait "$alice" || status=$?
wait "$bob" || status=$?

fail() { echo "menu-to-match: $*"; for f in alice bob server; do echo "---- $f.log"; grep -v ALSA "$out/$f.log" | tail -40; done; exit 1; }
[ "$status" = 0 ] || fail "an app exited with status $status"
expect() { grep -qE "$2" "$out/$1.log" || fail "$1 never logged: $2"; }

room='Room:[0-9]+'
expect alice "autoplay: done"
expect bob "autoplay: done"
for who in alice bob; do
  ! grep -q "gave up waiting" "$out/$who.log" || fail "$who's script gave up waiting: $(grep "gave up waiting" "$out/$who.log")"
done
expect bob "Server list \(1\): $room \| Dockyard \| 1/20 \| DM"
for who in alice bob; do
  expect "$who" "Screen: spawn menu with server info \($room / Deathmatch / Dockyard\), scene camera"
  expect "$who" "Chat line: Alice: hello from alice"
  expect "$who" "Chat line: Bob: hello from bob"
  [ "$(grep -c 'Main menu: ready' "$out/$who.log")" -ge 2 ] || fail "$who did not return to the main menu"
done
expect alice "Kill feed line: <color=green>Bob</color> joined the game!"
# Back in the menu Alice still sees the room while Bob is in it, then it leaves the list.
awk '/Main menu: ready/{n++} n>=2' "$out/alice.log" >"$out/alice-after.log"
grep -qE "Server list \(1\): $room" "$out/alice-after.log" || fail "alice did not see Bob's room after leaving"
awk '/Server list \(1\)/{seen=1} seen && /Server list \(0\)/{gone=1} END{exit !gone}' "$out/alice-after.log" \
  || fail "the room stayed in the list after both left"
for shot in alice-menu alice-match bob-list bob-match; do
  [ -s "$out/$shot.png" ] || fail "no screenshot $shot.png"
done
echo "menu-to-match: passed"
