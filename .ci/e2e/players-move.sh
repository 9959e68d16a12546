#!/usr/bin/env bash
# End-to-end: two game windows in one deathmatch room on the stand-alone server. Both spawn; Alice
# walks forward and turns; Bob's copy of Alice comes to rest where Alice's own player did, with the
# same heading; the pause menu opens and closes in a real window; Alice's suicide key shows the
# kill-feed line in both windows, her death screen says so and counts down, her body falls on
# Bob's, and she respawns after the 5 s delay.
# Asserted from the logs.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/players-move
source .ci/e2e/games.bash
play_games 150 alice:Alice:e2e-alice bob:Bob:e2e-bob
for who in alice bob; do
  expect "$who" "Screen: playing with the HUD \(health 100, clock [^)]*\), player camera"
done
expect alice "Player appeared: Bob \(copy\)"
expect bob "Player appeared: Alice \(copy\)"
expect alice "Screen: pause menu"
awk '/autoplay: ii resumes/{ii=1} ii && /Screen: playing with the HUD/{back=1} ii && !back && /autoplay: suicide/{exit 1} END{exit !back}' "$out/alice.log" || fail "a second press of II did not resume"

# The rests: Alice's own player after the walk and after the turn, and Bob's copy of them.
rests() { grep -E "Player at rest: Alice \($2\)" "$out/$1.log" | sed -E 's/.*at \(([-0-9.]+), ([-0-9.]+), ([-0-9.]+)\) yaw ([-0-9.]+), moved ([-0-9.]+) and turned ([-0-9.]+).*/\1 \3 \4 \5 \6/'; }
own=$(rests alice own)
copy=$(rests bob copy)
[ "$(echo "$own" | wc -l)" -ge 2 ] || fail "Alice's player came to rest fewer than twice: $own"
[ "$(echo "$copy" | wc -l)" -ge 2 ] || fail "Bob's copy of Alice came to rest fewer than twice: $copy"
echo "own rests:"; echo "$own"; echo "copy rests:"; echo "$copy"
python3 - "$own" "$copy" <<'PY' || fail "the copy does not match the owner"
import sys
own = [list(map(float, l.split())) for l in sys.argv[1].strip().splitlines()]
copy = [list(map(float, l.split())) for l in sys.argv[2].strip().splitlines()]
# The first rest ends the walk, the second the turn (reaching for the pause button turns the view later).
walk, turn = own[0], own[1]
assert walk[3] > 5, f"Alice walked only {walk[3]} units"
assert abs(turn[4]) > 45, f"Alice turned only {turn[4]} degrees"
end = copy[1]
dist = ((end[0] - turn[0]) ** 2 + (end[1] - turn[1]) ** 2) ** 0.5
yaw = abs((end[2] - turn[2] + 180) % 360 - 180)
assert dist < 0.3, f"the copy rests {dist:.2f} units from the owner"
assert yaw < 3, f"the copy's heading differs by {yaw:.1f} degrees"
# Bob saw the walk as one movement of about the same length.
walked = max(c[3] for c in copy)
assert abs(walked - walk[3]) < 0.5, f"the copy walked {walked}, the owner {walk[3]}"
print(f"copy within {dist:.2f} units and {yaw:.1f} degrees of the owner")
PY
# The suicide: the feed line in both windows, the body falling on Bob's, Alice back after the delay.
for who in alice bob; do expect "$who" "Feed: Alice \[World\] Alice"; done
expect bob "Avatar of Alice falls"
expect alice "Avatar of Alice falls"
delay=$(grep -oE "Alice respawns, [0-9.]+ s after the death" "$out/alice.log" | grep -oE "[0-9.]+" | head -1)
[ -n "$delay" ] || fail "Alice never respawned"
python3 -c "import sys; d=float('$delay'); sys.exit(0 if 4.9 <= d <= 5.6 else 1)" || fail "Alice respawned $delay s after her death, not after the 5 s delay"
[ "$(grep -c "Screen: playing with the HUD" "$out/alice.log")" -ge 2 ] || fail "Alice's HUD did not come back after the respawn"
# Her death screen: a death without a killer, the source, the countdown; gone on the respawn; not Bob's.
expect alice "Death screen: you died \[World\], respawn in 5 s"
expect alice "Death screen: hidden, respawned"
! grep -q "Death screen:" "$out/bob.log" || fail "Bob's screen showed a death screen for Alice's death"
echo "Alice respawned $delay s after her death"
# Each screenshot shows the moment the log says it does.
shown alice alice-spawned "Screen: playing with the HUD" "autoplay: walking"
shown alice alice-turned "Player at rest: Alice \(own\)" "autoplay: turning|Screen: pause menu"
shown alice alice-paused "Screen: pause menu" "Screen: playing with the HUD"
shown alice alice-dead "Death screen: you died \[World\]" "Death screen: hidden"
shown alice alice-respawned "Screen: playing with the HUD" "Death screen: you died"
shown bob bob-sees-alice "Player at rest: Alice \(copy\)" "Avatar of Alice falls"
shown bob bob-sees-alice-fall "Avatar of Alice falls"
echo "players-move: passed"
