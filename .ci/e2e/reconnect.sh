#!/usr/bin/env bash
# End-to-end: a game started while its room server is down shows the reason and Retry and keeps
# trying by itself; the server is started; within 20 s the lobby is back and a room can be
# created. Asserted from the game's log, every wait bounded.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/reconnect
source .ci/e2e/scratch.bash
logs=(player server)
port=$((20000 + RANDOM % 20000))
prepare_scripts "$here" player
start_game player Rita e2e-reconnect 120
player=$game_pid

wait_for "$out/player.log" "autoplay: offline card shown" 60 "$player" || fail "the offline card never showed"
grep -qE "Connection: offline: No answer from 127\.0\.0\.1:$port\." "$out/player.log" || fail "no plain reason in the log"
wait_for "$out/player.log" "Connection: retrying 127\.0\.0\.1:$port \(asked for\)" 30 "$player" || fail "the Retry button did not retry"
# Keep it down long enough for at least one automatic retry to fail too.
wait_for "$out/player.log" "Connection: attempt 1 failed" 30 "$player" || fail "no automatic retry while the server was down"

dotnet "$server" --port "$port" --bind 127.0.0.1 >"$out/server.log" 2>&1 &
pids+=($!)
started=$SECONDS
wait_for "$out/server.log" "Listening on udp" 60 "$player" || fail "the server did not start"
wait_for "$out/player.log" "Connection: back in the lobby" 20 "$player" || fail "the lobby did not come back within 20 s of the server starting"
echo "reconnect: lobby back $((SECONDS - started)) s after the server started"
wait_for "$out/player.log" "autoplay: done" 60 "$player" || fail "the script did not finish"
status=0
wait "$player" || status=$?
[ "$status" = 0 ] || fail "$(game_status player 120 "$status")"
grep -qE "Screen: spawn menu with server info" "$out/player.log" || fail "no room was created after the lobby came back"
! grep -q "gave up waiting" "$out/player.log" || fail "the script gave up waiting"
shown player offline "Connection: offline: No answer" "Connection: back in the lobby"
echo "reconnect: passed"
