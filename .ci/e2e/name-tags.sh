#!/usr/bin/env bash
# End-to-end: the avatar showcase under Xvfb, past its move to the 30 m look across the yard. Fay
# stands behind the green container inside that view: her name tag is hidden, while the players in
# the open keep theirs (the showcase logs whose tags its view shows). Then the cover showcase: from the
# yard, Gus seated in a car and Ivy standing behind one are named, Hal crouched behind that car and
# Jon in the armoured car's rear seat behind its turret are not; from a view pushed into the green
# container's wall, nobody is.
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/e2e/scratch.bash
logs=(avatars cover)
shot="$out/name-tags.png"
timeout 120 dotnet "$app" --demo avatars --mute --fps 30 --profile e2e-name-tags --screenshot "$shot" --frames 120 \
  >"$out/avatars.log" 2>&1 || fail "the showcase exited with status $?"
expect avatars "screenshot written to"
# Dan and Eve stand right behind Bob and Alice in that view: players do not hide each other.
expect avatars "Showcase from 30 m: name tags in sight: Alice, Bob, Cid, Dan, Eve; hidden: Fay$"
python3 .ci/e2e/png_check.py "$shot"

cover="$out/name-tags-cover.png"
timeout 120 dotnet "$app" --demo cover --mute --fps 30 --profile e2e-name-tags --screenshot "$cover" --frames 120 \
  >"$out/cover.log" 2>&1 || fail "the cover showcase exited with status $?"
expect cover "screenshot written to"
expect cover "Cover showcase from the yard: name tags in sight: Gus, Ivy; hidden: Hal, Jon$"
expect cover "Cover showcase from inside the container wall: name tags in sight: none; hidden: Gus, Hal, Ivy, Jon$"
python3 .ci/e2e/png_check.py "$cover"
echo "name-tags: passed"
