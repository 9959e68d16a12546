#!/usr/bin/env bash
# End-to-end: the avatar showcase under Xvfb, past its move to the 30 m look across the yard. Fay
# stands behind the green container inside that view: her name tag is hidden (the log says so once),
# while the players in the open keep theirs, including the two standing right behind other players.
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/e2e/scratch.bash
logs=(avatars)
shot="$out/name-tags.png"
timeout 120 dotnet "$app" --demo avatars --mute --fps 30 --profile e2e-name-tags --screenshot "$shot" --frames 110 \
  >"$out/avatars.log" 2>&1 || fail "the showcase exited with status $?"
expect avatars "screenshot written to"
[ "$(grep -c 'Name tag of Fay: out of sight, hidden' "$out/avatars.log")" = 1 ] || fail "Fay's tag was not hidden exactly once"
hidden=$(grep 'Name tag of .*: out of sight' "$out/avatars.log" | grep -v 'Name tag of Fay:' || true)
[ -z "$hidden" ] || fail "a player in the open lost the name tag: $hidden"
python3 .ci/e2e/png_check.py "$shot"
echo "name-tags: passed"
