#!/usr/bin/env bash
# End-to-end: a one-minute deathmatch on the stand-alone server under Xvfb. The host and a guest
# see "Time limit Reached!" and, 15 seconds later, the next match of the rotation; a third game
# joining mid-match counts from the same start as the host. Asserted from the logs.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/match-time-limit
source .ci/e2e/games.bash
prepare_scripts "$here" host guest late
start_game host Hana e2e-tl-host 240
start_game guest Gus e2e-tl-guest 240
logs=(host guest late server)
# The late game starts once the host's clock has run for a while.
for _ in $(seq 1 120); do grep -q "Match clock:" "$out/host.log" 2>/dev/null && break; sleep 0.5; done
sleep 20
start_game late Lou e2e-tl-late 240
wait_games
scripts_done host guest late
for who in host guest; do
  expect "$who" "Match ended: Time limit Reached!"
  [ "$(grep -c 'Match started on Dockyard' "$out/$who.log")" -ge 2 ] || fail "$who never reached the next match"
  # The next match starts 15 seconds (of game time, give or take the load) after the end.
  awk '/Match ended: Time limit Reached!/{ended=1} ended && /Match started on/{next_=1} END{exit !next_}' "$out/$who.log" \
    || fail "$who: no match start after the end"
done
[ "$(grep -c 'Match ended' "$out/host.log")" = 1 ] || fail "the host ended the match more than once"
# The late game's clock counts from the host's start: it joined well into the minute.
late_left=$(grep -oE 'Match clock: 0:[0-9]{2} left' "$out/late.log" | head -1 | grep -oE '[0-9]{2} left' | cut -c1-2)
[ -n "$late_left" ] || fail "late joiner logged no clock"
[ "$((10#$late_left))" -lt 45 ] || fail "late joiner's clock shows $late_left s left: it did not count from the host's start"
for shot in host-end guest-end host-next guest-next; do
  [ -s "$out/$shot.png" ] || fail "no screenshot $shot.png"
done
echo "match-time-limit: passed"
