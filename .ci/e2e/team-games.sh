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
  shown "$who" "$who-end" "Screen: end panel: Time limit Reached!" "Match started on"
  shown "$who" "$who-next" "Match started on" "Match ended"
done
# Hana's board, held open after the kill: her kill and Gus's death.
expect tdm-host "Scoreboard row: Hana score [0-9]+ kills 1 deaths 0"
expect tdm-host "Scoreboard row: Gus score [0-9]+ kills 0 deaths 1"
shown tdm-host tdm-spawn-menu "Screen: spawn menu with server info" "Spawned in team red"
shown tdm-host tdm-host-kill "Team scores: red 1, blue 0" "Match ended"
shown tdm-host tdm-scoreboard "Scoreboard row: Gus score [0-9]+ kills 0 deaths 1" "Match ended"
shown tdm-guest tdm-guest-kill "Death screen: killed by Hana" "Death screen: hidden"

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
# Each picture shows what the log says was on that screen when it was taken.
shown gg-host gg-host "Gun game: Machine Pistol in hand"
shown gg-guest gg-guest "Gun game: Pistol in hand" "Feed: Gina"
echo "team-games: passed"
