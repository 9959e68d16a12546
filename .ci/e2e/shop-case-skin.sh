#!/usr/bin/env bash
# End-to-end: one game window under Xvfb with a prepared save file buys a case in the shop, opens
# it on the roulette, applies the skin it won and quits; the save file on disk must then hold the
# case gone, the skin owned and applied, and the money lowered by the case's price.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/shop-case-skin
source .ci/e2e/games.bash
save="$XDG_DATA_HOME/shooter/e2e-buyer/Invent"
mkdir -p "$(dirname "$save")"
printf '%s' '{"cases":[],"skins":[],"allowedSkins":[],"money":1000}' >"$save"
# A failure also shows the save file as it is on disk.
fail_details() { echo "---- Invent"; cat "$save" 2>/dev/null; echo; }
play_games 150 buyer:Buyer:e2e-buyer
expect buyer "Bought Field Case \(case 0\) for 300; money left 700"
prize=$(sed -nE 's/.*Case prize: .* \(skin ([0-9]+)\)\.$/\1/p' "$out/buyer.log" | head -1)
[ -n "$prize" ] || fail "no prize was paid"
grep -q "Roulette stopped on skin $prize\." "$out/buyer.log" || fail "the prize is not the cell the strip stopped on"
grep -qE "Skin applied: .* \(skin $prize\)" "$out/buyer.log" || fail "the prize was not applied"
expected="{\"cases\":[],\"skins\":[$prize],\"allowedSkins\":[$prize],\"money\":700}"
[ "$(cat "$save")" = "$expected" ] || fail "the save file is not $expected"
# The pictures: the shop after the purchase, the strip spinning, the strip stopped, the skin applied.
shown buyer shop "Bought Field Case" "Roulette spinning"
shown buyer roulette "Roulette spinning for case 0\." "Roulette stopped on skin"
shown buyer stopped "Roulette stopped on skin $prize\." "Skin applied"
shown buyer inventory "Skin applied: .* \(skin $prize\)"
echo "shop-case-skin: passed (prize skin $prize)"
