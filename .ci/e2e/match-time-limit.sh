#!/usr/bin/env bash
# End-to-end: a one-minute deathmatch on the stand-alone server under Xvfb. The host and a guest
# see "Time limit Reached!" and, 15 seconds later, the next match of the rotation; a third game
# joining mid-match (once the host's script says 20 s of the minute have gone) counts from the same
# start as the host. Asserted from the logs.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/match-time-limit
source .ci/e2e/games.bash
# All three start together: the late joiner waits in the server list for the host's marker, so a
# slow start-up cannot push its join past the end of the minute.
play_games 240 host:Hana:e2e-tl-host guest:Gus:e2e-tl-guest late:Lou:e2e-tl-late
for who in host guest; do
  expect "$who" "Match ended: Time limit Reached!"
  [ "$(grep -c 'Match started on Dockyard' "$out/$who.log")" -ge 2 ] || fail "$who never reached the next match"
  # The next match starts 15 seconds (of game time, give or take the load) after the end.
  awk '/Match ended: Time limit Reached!/{ended=1} ended && /Match started on/{next_=1} END{exit !next_}' "$out/$who.log" \
    || fail "$who: no match start after the end"
  shown "$who" "$who-end" "Screen: end panel: Time limit Reached!" "Match started on"
  shown "$who" "$who-next" "Match started on" "Match ended"
done
[ "$(grep -c 'Match ended' "$out/host.log")" = 1 ] || fail "the host ended the match more than once"
# Lou came in during the first match, after the host's marker.
awk '/marker written to/{marked=1} marked && /Lou<\/color> joined the game!/{joined=1} /Match ended/{exit} END{exit !joined}' \
  "$out/host.log" || fail "the late joiner did not join the host's first match after its 20 s marker"
# The late game's clock counts from the host's start: it joined at least 20 s into the minute, so
# at most 40 s (41 with rounding) are left, where a clock of its own would show about 60.
late_left=$(grep -oE 'Match clock: 0:[0-9]{2} left' "$out/late.log" | head -1 | grep -oE '[0-9]{2} left' | cut -c1-2)
[ -n "$late_left" ] || fail "late joiner logged no clock"
[ "$((10#$late_left))" -le 41 ] || fail "late joiner's clock shows $late_left s left: it did not count from the host's start"
echo "match-time-limit: passed (the late joiner saw $late_left s left)"
