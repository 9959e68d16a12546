#!/usr/bin/env bash
# End-to-end: two game windows in a test-type room on the proving ground, on the stand-alone server.
# Alice shoots a crate to pieces, gets into the vehicle ahead, drives forward two seconds and turns,
# gets out and walks away; Bob watches. Bob's log shows the crate break and vanish, the vehicle with
# Alice driving at rest where Alice's own vehicle stopped, and Alice walking away after getting out;
# then Alice's suicide key: her death screen counts to the spawn menu and gives way to it.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=.ci/e2e/vehicle-drive
source .ci/e2e/games.bash
play_games 150 alice:Alice:e2e-alice bob:Bob:e2e-bob
for who in alice bob; do
  expect "$who" "Screen: spawn menu with server info \(Room:[0-9]+ / Test / Proving\)"
  expect "$who" "Crate broke at <"
  expect "$who" "Prop removed: Crate"
  expect "$who" "Alice entered (Car|ArmouredCar) in seat 0"
  expect "$who" "Alice left (Car|ArmouredCar) from seat 0"
done
expect alice "Screen: in a vehicle: .*, seat 0 \(Driver\)"
# The same crate broke on both.
[ "$(grep -oE 'Crate broke at <[^>]*>' "$out/alice.log" | head -1)" = "$(grep -oE 'Crate broke at <[^>]*>' "$out/bob.log" | head -1)" ] \
  || fail "Alice and Bob saw different crates break"

# The vehicle's rest with Alice driving, on Alice's peer and on Bob's, and Alice's copy walking away.
rest() { grep -E "Vehicle at rest: .* driver Alice" "$out/$1.log" | tail -1 | sed -E 's/.*Vehicle at rest: ([A-Za-z]+) ([0-9]+) at \(([-0-9.]+), ([-0-9.]+), ([-0-9.]+)\) yaw ([-0-9.]+), driver Alice, moved ([-0-9.]+) and turned ([-0-9.]+).*/\1 \2 \3 \5 \6 \7 \8/'; }
own=$(rest alice)
seen=$(rest bob)
away=$(grep -E "Player at rest: Alice \(copy\)" "$out/bob.log" | tail -1 | sed -E 's/.*at \(([-0-9.]+), ([-0-9.]+), ([-0-9.]+)\).*/\1 \3/')
echo "Alice's vehicle: $own"; echo "Bob's copy: $seen"; echo "Alice's copy after walking: $away"
python3 - "$own" "$seen" "$away" <<'PY' || fail "Bob's view of the drive does not match Alice's"
import sys
own, seen, away = (s.split() for s in sys.argv[1:4])
assert own[:2] == seen[:2], f"different vehicles: {own[:2]} and {seen[:2]}"
ox, oz, oyaw, moved, turned = map(float, own[2:])
sx, sz, syaw = map(float, seen[2:5])
assert moved > 5, f"the vehicle moved only {moved}"
assert abs(turned) > 10, f"the vehicle turned only {turned} degrees"
dist = ((ox - sx) ** 2 + (oz - sz) ** 2) ** 0.5
assert dist < 0.3, f"Bob's copy rests {dist:.2f} from Alice's vehicle"
assert abs((oyaw - syaw + 180) % 360 - 180) < 3, "the headings differ"
ax, az = map(float, away)
gone = ((ax - ox) ** 2 + (az - oz) ** 2) ** 0.5
assert gone > 3, f"Alice's copy is only {gone:.2f} from the vehicle after walking away"
print(f"copy within {dist:.2f} of the driven vehicle; Alice walked {gone:.1f} away from it")
PY
# The test type's death screen counts to the spawn menu and gives way to it.
expect alice "Death screen: you died \[World\], spawn menu in 5 s"
expect alice "Death screen: hidden, spawn menu"
# Each picture shows the moment the log says it does.
shown alice alice-spawn "Screen: playing with the HUD" "Crate broke at <"
shown alice alice-crate "Crate broke at <" "autoplay: walking to the vehicle"
shown alice alice-seated "Screen: in a vehicle" "Alice left"
shown alice alice-parked "Vehicle at rest: .* driver Alice, moved" "Alice left"
shown alice alice-away "Player at rest: Alice \(own\)" "autoplay: walking away|Death screen"
shown alice alice-dead "Death screen: you died \[World\]" "Death screen: hidden"
shown bob bob-sees-vehicle "Vehicle at rest: .* driver Alice" "Alice left"
echo "vehicle-drive: passed"
