#!/usr/bin/env bash
# End-to-end: two games in one deathmatch room on the stand-alone server under Xvfb. Ann, with a
# rocket launcher and a pistol from the loadout menu, shoots Bob with the pistol until he dies: both
# logs show the kill-feed line with the weapon, Bob respawns with his loadout, the scoreboard on both
# shows Ann 1 kill and Bob 1 death (read before the rocket, which may catch a respawned Bob); then Ann
# fires a rocket at a wall and both show the explosion, then a second one (its effect reused). Ann's
# hits earned her money, kept in her save file.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/weapons-kill
source .ci/e2e/games.bash
play_games 180 ann:Ann:e2e-wk-ann bob:Bob:e2e-wk-bob
for who in ann bob; do
  [ "$(grep -c 'Feed: Ann \[Pistol\] Bob' "$out/$who.log")" = 1 ] || fail "$who does not show the kill-feed line exactly once"
  expect "$who" "Scoreboard row: Ann score 0 kills 1 deaths 0"
  expect "$who" "Scoreboard row: Bob score 0 kills 0 deaths 1"
  # Two rockets: the second blast's effect is the first one's, shown again after it had gone.
  [ "$(grep -c 'Explosion of Rocket at' "$out/$who.log")" -ge 2 ] || fail "$who does not show both explosions"
done
expect ann "Loadout of Ann: Knife, Rocket Launcher, Pistol"
# Bob's death screen: Ann and the pistol, the 5 s countdown, gone when he is back; never on Ann's.
expect bob "Death screen: killed by Ann \[Pistol\], respawn in 5 s"
expect bob "Death screen: hidden, respawned"
# The reload button (and the touch set) hides while Bob is dead and shows again with his next life.
awk '/Play controls: shown/{up=1} up && /Death screen: killed by/{dead=1} dead && /Play controls: hidden/{hid=1} hid && /Play controls: shown/{back=1} END{exit !back}' "$out/bob.log" || fail "Bob's controls did not hide while he was dead and come back"
! grep -q "Death screen: killed by Bob" "$out/ann.log" || fail "Ann's screen claims Bob killed her"
# Bob's loadout on his first spawn and again on the respawn after his death.
[ "$(grep -c 'Loadout of Bob: Knife, Assault Rifle, Pistol' "$out/bob.log")" -ge 2 ] || fail "Bob did not get his loadout twice"
# Hits pay: Ann started with no money, and her save file holds what her hits on Bob earned.
ann_money=$(sed -nE 's/.*"money":([0-9]+).*/\1/p' "$XDG_DATA_HOME/shooter/e2e-wk-ann/Invent" 2>/dev/null || true)
[ "${ann_money:-0}" -gt 0 ] || fail "Ann's hits earned no money (save file: $(cat "$XDG_DATA_HOME/shooter/e2e-wk-ann/Invent" 2>/dev/null))"
# Each picture shows the moment the log says it does.
shown ann ann-kill "Feed: Ann \[Pistol\] Bob" "Scoreboard row"
shown ann ann-scoreboard "Scoreboard row: Bob score 0 kills 0 deaths 1" "autoplay: marksman wall"
for shot in ann-explosion ann-explosion-again ann-explosion-again-after; do
  shown ann "$shot" "Explosion of Rocket" "autoplay: marksman wall"
done
shown bob bob-death "Death screen: killed by Ann \[Pistol\]" "Death screen: hidden"
shown bob bob-scoreboard "Scoreboard row: Bob score 0 kills 0 deaths 1" "Explosion of Rocket"
shown bob bob-explosion "Explosion of Rocket"
shown bob bob-explosion-again "Explosion of Rocket" "screenshot written to .*/bob-explosion\.png"
echo "weapons-kill: passed"
