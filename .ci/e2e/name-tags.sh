#!/usr/bin/env bash
# End-to-end: the avatar showcase under Xvfb, past its move to the 30 m look across the yard. Fay
# stands behind the green container inside that view: her name tag is hidden, while the players in
# the open keep theirs (the showcase logs whose tags its view shows).
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/e2e/scratch.bash
logs=(avatars)
shot="$out/name-tags.png"
timeout 120 dotnet "$app" --demo avatars --mute --fps 30 --profile e2e-name-tags --screenshot "$shot" --frames 120 \
  >"$out/avatars.log" 2>&1 || fail "the showcase exited with status $?"
expect avatars "screenshot written to"
# Dan and Eve stand right behind Bob and Alice in that view: players do not hide each other.
expect avatars "Showcase from 30 m: name tags in sight: Alice, Bob, Cid, Dan, Eve; hidden: Fay$"
python3 .ci/e2e/png_check.py "$shot"
echo "name-tags: passed"
