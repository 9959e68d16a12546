#!/usr/bin/env bash
# Opens the app under Xvfb, lets it run some frames, and checks that the screenshot it writes is not blank.
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/e2e/xvfb.bash
out=$(mktemp -d)
trap 'stop_xvfb; rm -rf "$out"' EXIT
start_xvfb

dotnet build src/App -c Release --nologo -v q >"$out/build.txt" 2>&1 || { echo "FAIL: the build failed:"; tail -40 "$out/build.txt"; exit 1; }
app=(dotnet src/App/bin/Release/net10.0/Shooter.App.dll --mute --fps 30 --profile e2e)

# No display: a clear message and a non-zero exit, never a crash.
set +e
env -u DISPLAY "${app[@]}" --screenshot "$out/none.png" --frames 2 2>"$out/nodisplay.txt"
rc=$?
set -e
if [ "$rc" = 0 ] || ! grep -q "No display" "$out/nodisplay.txt"; then
  echo "FAIL: without a display the app exited $rc: $(cat "$out/nodisplay.txt")"
  exit 1
fi

# The game's first scene (main menu, embedded server), every widget kind, and touch mode.
for args in "" "--demo widgets" "--demo --touch"; do
  shot="$out/shot.png"
  rm -f "$shot"
  # shellcheck disable=SC2086
  echo "-- app $args"
  timeout 120 "${app[@]}" $args --screenshot "$shot" --frames 45 >"$out/log.txt" 2>&1 || { cat "$out/log.txt"; exit 1; }
  # The app says it wrote the picture; the game's first scene had its menu up by then.
  ready='screenshot written to'
  [ -n "$args" ] || ready='Main menu: ready'
  awk -v shot="screenshot written to $shot" -v ready="$ready" 'index($0, ready) {r=1} index($0, shot) {exit !r} END {exit !r}' "$out/log.txt" \
    || { echo "FAIL: app $args: no '$ready' before writing its screenshot"; cat "$out/log.txt"; exit 1; }
  python3 .ci/e2e/png_check.py "$shot"
done
echo "app screenshot check passed"
