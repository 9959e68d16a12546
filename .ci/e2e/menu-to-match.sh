#!/usr/bin/env bash
# End-to-end: the stand-alone server and two game windows under Xvfb, driven by input scripts.
# Alice creates a deathmatch room; Bob finds it in the server list and joins; both see the
# match scene with the spawn menu and server info; Alice sees Bob's join line; each chat line
# reaches both; both leave back to the main menu and the room leaves the list. Asserted from logs.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/menu-to-match
source .ci/e2e/games.bash
play_games 180 alice:Alice:e2e-alice bob:Bob:e2e-bob

room='Room:[0-9]+'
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
# Each screenshot shows the screen the log was on when it was taken.
shown alice alice-menu "Main menu: ready" "Loading map"
shown alice alice-match "Screen: spawn menu with server info" "Main menu: ready"
shown alice alice-chat "Chat line: Bob: hello from bob" "Main menu: ready"
shown alice alice-back "Server list \(1\): $room" "Server list \(0\)|Loading map"
shown bob bob-list "Server list \(1\): $room" "Match started on"
shown bob bob-match "Screen: spawn menu with server info" "Main menu: ready"
shown bob bob-back "Main menu: ready" "Match started on"
echo "menu-to-match: passed"
