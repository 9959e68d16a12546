#!/usr/bin/env bash
# End-to-end: two game windows under Xvfb, each with a prepared save file applying a skin to the
# default primary weapon. Ann hosts, Bob joins; both spawn. Each peer must paint its own skin on
# its first-person weapon and the other player's skin on that player's avatar weapon.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/skin-on-avatar
source .ci/e2e/games.bash
save() {
  mkdir -p "$XDG_DATA_HOME/shooter/$1"
  printf '%s' "$2" >"$XDG_DATA_HOME/shooter/$1/Invent"
}
# Skin 1 (Tiger Stripe) and skin 14 (Carbon) both belong to weapon 0, the default primary.
save e2e-ann '{"cases":[],"skins":[1],"allowedSkins":[1],"money":0}'
save e2e-bob '{"cases":[],"skins":[14],"allowedSkins":[14],"money":0}'
play_games 150 ann:Ann:e2e-ann bob:Bob:e2e-bob
expect ann "Skin 1 on [0-9]+ parts of Ann's weapon\."
expect bob "Skin 14 on [0-9]+ parts of Bob's weapon\."
expect bob "Skin 1 on [0-9]+ parts of Ann's weapon\."
expect ann "Skin 14 on [0-9]+ parts of Bob's weapon\."
# Each picture was taken once that window had painted the skins it shows.
shown ann ann-first-person "Skin 1 on [0-9]+ parts of Ann's weapon\."
shown ann ann-sees "Skin 14 on [0-9]+ parts of Bob's weapon\."
shown bob bob-overview "Skin 1 on [0-9]+ parts of Ann's weapon\."
shown bob bob-first-person "Skin 14 on [0-9]+ parts of Bob's weapon\."
echo "skin-on-avatar: passed"
