#!/usr/bin/env bash
# End-to-end: team deathmatch and gun game on the stand-alone server under Xvfb, two windows each,
# asserted from their logs. Team deathmatch: a one-minute room, the host joins red, the guest blue;
# the host (a scripted bot at the controls) kills the guest; both show red's point and the kill
# line; the match ends on time and both start the next map at 0 : 0. Gun game: one kill moves the
# killer to the next weapon of the order, and both logs say which weapon is in hand.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/team-games
source .ci/e2e/games.bash
play_games 200 tdm-host:Hana:e2e-tg-tdm-host tdm-guest:Gus:e2e-tg-tdm-guest
expect tdm-host "Spawned in team red"
expect tdm-guest "Spawned in team blue"
# Gus's death screen names the red killer (drawn in red, see tdm-guest-kill.png) and counts down.
expect tdm-guest "Death screen: killed by Hana \[[^]]+\], respawn in 5 s"
! grep -q "Death screen:" "$out/tdm-host.log" || fail "Hana's screen showed a death screen for Gus's death"
for who in tdm-host tdm-guest; do
  expect "$who" "Feed: Hana \[[^]]+\] Gus"
  expect "$who" "Team scores: red 1, blue 0"
  [ "$(grep -c 'Match ended: ' "$out/$who.log")" = 1 ] || fail "$who: the match did not end exactly once"
  expect "$who" "Match ended: Time limit Reached!"
  # After the end: the next match, with both scores back at 0.
  awk '/Match ended: Time limit Reached!/{ended=1} ended && /Match started on/{next_=1} next_ && /Team scores: red 0, blue 0/{zero=1} END{exit !zero}' \
    "$out/$who.log" || fail "$who: no next match at 0 : 0 after the end"
done

play_games 200 gg-host:Gina:e2e-tg-gg-host gg-guest:Otto:e2e-tg-gg-guest
for who in gg-host gg-guest; do
  expect "$who" "Feed: Gina \[Pistol\] Otto"
  expect "$who" "Gun game: Pistol in hand \(step 1 of"
done
expect gg-host "Gun game: step 2 of [0-9]+, next weapon Machine Pistol"
expect gg-host "Gun game: Machine Pistol in hand \(step 2 of"
# Until Gina draws it, a line under the step says how.
expect gg-host "Gun game hint: PRESS 1 FOR THE MACHINE PISTOL"
! grep -q "Gun game: step 2" "$out/gg-guest.log" || fail "the victim moved along the order"
for shot in tdm-spawn-menu tdm-scoreboard tdm-host-kill tdm-guest-kill tdm-host-end tdm-guest-end tdm-host-next tdm-guest-next gg-host gg-guest; do
  [ -s "$out/$shot.png" ] || fail "no screenshot $shot.png"
done
echo "team-games: passed"
