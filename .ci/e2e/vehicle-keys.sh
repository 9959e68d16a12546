#!/usr/bin/env bash
# End-to-end: one game window of 800x600 (a 4:3 window) on the stand-alone server. Ann binds Use to G
# on the settings page, creates a test-type room with the create form's button (it used to hang off
# the right edge of a 4:3 window), and at a vehicle the hint names her key; G gets her in and out, and
# the seated key line names G too.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/vehicle-keys
source .ci/e2e/games.bash
logs=(ann server)
prepare_scripts "$here" ann
start_game ann Ann e2e-vk-ann 150 --width 800 --height 600
wait_games
scripts_done ann
expect ann "Screen: spawn menu with server info \(Room:[0-9]+ / Test / Proving\)"
expect ann "Use hint: Press G to get in"
expect ann "Ann entered (Car|ArmouredCar) in seat 0"
expect ann "Screen: in a vehicle: .*, seat 0 \(Driver\); keys: .*G get out"
expect ann "Ann left (Car|ArmouredCar) from seat 0"
shown ann ann-create "Main menu: ready" "Screen: spawn menu"
shown ann ann-hint "Use hint: Press G to get in" "Ann entered"
shown ann ann-seated "Screen: in a vehicle" "Ann left"
echo "vehicle-keys: passed"
