#!/usr/bin/env bash
# End-to-end: two games in one deathmatch room on the stand-alone server under Xvfb. Ann takes the
# heavy machine gun from the loadout menu and holds fire for two seconds while Bob watches her: Ann's
# log shows her loop start and stop, Bob's shows the same loop (its sound and flashes on Ann's avatar)
# start and stop on his screen, once each, after hers started and before his game ends.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/legacy-loop
source .ci/e2e/games.bash
play_games 150 ann:Ann:e2e-ll-ann bob:Bob:e2e-ll-bob
once() { [ "$(grep -cE "$2" "$out/$1.log")" = 1 ] || fail "$1 did not log exactly once: $2"; }
expect ann "Loadout of Ann: Knife, Heavy Machine Gun, Pistol"
once ann "Heavy Machine Gun: fire loop starts"
once ann "Heavy Machine Gun: fire loop stops"
once bob "Fire loop of Ann starts on this screen"
once bob "Fire loop of Ann stops on this screen"
# Bob's loop ran between its start and its stop line: the stop came from Ann's release, not from
# the end of his game.
start_line=$(grep -n "Fire loop of Ann starts" "$out/bob.log" | cut -d: -f1)
stop_line=$(grep -n "Fire loop of Ann stops" "$out/bob.log" | cut -d: -f1)
done_line=$(grep -n "autoplay: done" "$out/bob.log" | head -1 | cut -d: -f1)
[ "$start_line" -lt "$stop_line" ] && [ "$stop_line" -lt "$done_line" ] || fail "Bob's loop lines are out of order"
# Each screenshot was taken while the loop ran on that screen.
shown ann ann-loop "Heavy Machine Gun: fire loop starts" "Heavy Machine Gun: fire loop stops"
shown bob bob-loop "Fire loop of Ann starts on this screen" "Fire loop of Ann stops on this screen"
echo "legacy-loop: passed"
