#!/usr/bin/env bash
# End-to-end: one game window of 800x600 (a 4:3 window) on the stand-alone server. Ann binds Use to G
# on the settings page and creates a test-type room with a time limit; the create form fits the window
# (its CREATE button used to hang off the right edge). At a vehicle the hint names her key, G gets her
# in and out, and the seated key line names G too.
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
# The time limit picked with the arrow at the form's right edge: the clock counts down.
expect ann "Screen: playing with the HUD \(health 100, clock [0-9]+:[0-9]+\)"
expect ann "Use hint: Press G to get in"
expect ann "Ann entered (Car|ArmouredCar) in seat 0"
expect ann "Screen: in a vehicle: .*, seat 0 \(Driver\); keys: .*G get out"
expect ann "Ann left (Car|ArmouredCar) from seat 0"
shown ann ann-keys "Settings: Use bound to G\." "Loading map"
shown ann ann-create "Main menu: ready" "Screen: spawn menu"
shown ann ann-hint "Use hint: Press G to get in" "Ann entered"
shown ann ann-seated "Screen: in a vehicle" "Ann left"
# The create form fits the 4:3 window: the orange CREATE button in its lower right ends before the
# window's right edge.
python3 - "$out/ann-create.png" <<'PY' || fail "the create form's CREATE button reaches the window's right edge"
import sys
sys.path.insert(0, ".ci/e2e")
from png_check import pixels
width, height, bpp, rows = pixels(sys.argv[1])
def orange(row, x):
    r, g, b = row[x * bpp], row[x * bpp + 1], row[x * bpp + 2]
    return r > 220 and 130 < g < 190 and b < 80
button = [(x, y) for y in range(height // 2, height) for x in range(width // 2, width) if orange(rows[y], x)]
assert len(button) > 2000, f"no CREATE button in the lower right ({len(button)} orange pixels)"
right = max(x for x, _ in button)
assert right < width - 4, f"the button reaches x {right} of {width}"
print(f"the CREATE button ends at x {right} of {width}")
PY
echo "vehicle-keys: passed"
