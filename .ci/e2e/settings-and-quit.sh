#!/usr/bin/env bash
# End-to-end: a game hosting the embedded server changes its settings (a key binding, invert look,
# the F3 overlay) and they are kept in the profile; a second game joins that server; quitting the
# host while the guest plays in a room there asks "1 player is connected to your server", Escape
# stays, Enter quits; the guest is back in the menu saying why it is offline. Asserted from the logs and the preferences file, every wait bounded.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/settings-and-quit
source .ci/e2e/scratch.bash
logs=(host guest)
prepare_scripts "$here" host guest
port=$((20000 + RANDOM % 20000))

timeout 180 dotnet "$app" --listen "$port" --profile e2e-host --name Hana \
  --autoplay "$out/host.script" --fps 30 --mute >"$out/host.log" 2>&1 &
host=$!
pids+=($host)
wait_for "$out/host.log" "Embedded room server on" 120 "$host" || fail "the host did not start its server"
start_game guest Gus e2e-guest 180
guest=$game_pid
# The host's script waits until the guest's room shows in its server list.
wait_for "$out/guest.log" "autoplay: guest in a room" 120 "$guest" || fail "the guest never got into a room"
status=0
wait "$host" || status=$?
[ "$status" = 0 ] || fail "$(game_status host 180 "$status")"
wait_for "$out/guest.log" "autoplay: done" 120 "$guest" || fail "the guest did not see the host go"
status=0
wait "$guest" || status=$?
[ "$status" = 0 ] || fail "$(game_status guest 180 "$status")"

expect host "Settings: Jump bound to J\."
expect host "Quit asked: 1 other"
expect host "Quit cancelled\."
expect host "autoplay: stayed"
expect host "Quit confirmed\."
expect guest "Error shown: Error: The connection to the server was lost!"
expect guest "Connection: offline: No answer from 127\.0\.0\.1:$port\."
prefs="$out/config/shooter/e2e-host/preferences.json"
[ -f "$prefs" ] || fail "no preferences file for the host"
grep -q '"Bind.Jump":"J"' "$prefs" || fail "the binding was not kept: $(cat "$prefs")"
grep -q '"InvertLook":1' "$prefs" || fail "invert look was not kept: $(cat "$prefs")"
grep -q '"ShowFrameStats":1' "$prefs" || fail "the overlay choice was not kept: $(cat "$prefs")"
shown host host-settings "Settings: Jump bound to J\." "Quit asked"
shown host host-quit-question "Quit asked: 1 other" "Quit cancelled\."
echo "settings-and-quit: passed"
