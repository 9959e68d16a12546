# Sourced by the end-to-end checks (not a check itself): a scratch folder kept with E2E_OUT=DIR, the
# build, a private Xvfb display that is ready, profiles kept in the scratch folder, and clean-up of
# everything started. Sets check (the script's name), out, app, server, pids and DISPLAY.
source .ci/e2e/xvfb.bash
check=$(basename "$0" .sh)
out=$(mktemp -d)
pids=()
cleanup_scratch() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  stop_xvfb
  wait 2>/dev/null || true
  if [ -n "${E2E_OUT:-}" ]; then mkdir -p "$E2E_OUT" && cp -r "$out"/. "$E2E_OUT"/; fi
  rm -rf "$out"
}
trap cleanup_scratch EXIT

dotnet build Shooter.slnx -v q -nologo >"$out/build.log" 2>&1 || { echo "$check: FAILED: the build failed:"; tail -40 "$out/build.log"; exit 1; }
app=src/App/bin/Debug/net10.0/Shooter.App.dll
server=src/Server/bin/Debug/net10.0/Shooter.Server.dll
start_xvfb
export XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config"

# `prepare_scripts DIR NAME...` fills ${OUT} in each DIR/NAME.txt into $out/NAME.script.
prepare_scripts() {
  local dir=$1 who
  shift
  for who in "$@"; do
    sed "s#\${OUT}#$out#g" "$dir/$who.txt" >"$out/$who.script"
  done
}

# `start_game WHO NAME PROFILE SECONDS [APP OPTION...]` starts a game window on the room server at
# $port, driven by $out/WHO.script and logging to $out/WHO.log, killed after SECONDS; sets game_pid.
game_pids=()
game_whos=()
game_limits=()
start_game() {
  timeout "$4" dotnet "$app" --server "127.0.0.1:$port" --profile "$3" --name "$2" \
    --autoplay "$out/$1.script" --fps 30 --mute "${@:5}" >"$out/$1.log" 2>&1 &
  game_pid=$!
  pids+=("$game_pid")
  game_pids+=("$game_pid")
  game_whos+=("$1")
  game_limits+=("$4")
}

# `fail MESSAGE` prints the message, then for each log named in $logs its warnings and errors and
# its last lines, then what the check's own fail_details prints (when it defines one), then stops.
logs=()
fail() {
  local f
  echo "$check: FAILED: $*"
  for f in "${logs[@]}"; do
    echo "---- $f.log: warnings and errors"
    grep -v ALSA "$out/$f.log" 2>/dev/null | grep -E "warning:|error:|gave up waiting|Exception" | tail -15 || echo "(none)"
    echo "---- $f.log: last lines"
    grep -v ALSA "$out/$f.log" 2>/dev/null | tail -40 || echo "(no log)"
    # A script still holding names its line: show it.
    local held
    held=$(grep -oE "input script line [0-9]+: still waiting" "$out/$f.log" 2>/dev/null | tail -1 | grep -oE "[0-9]+" || true)
    [ -z "$held" ] || [ ! -f "$out/$f.script" ] || echo "---- $f.script line $held, still waiting: $(sed -n "${held}p" "$out/$f.script")"
  done
  if declare -F fail_details >/dev/null; then fail_details; fi
  [ -n "${E2E_OUT:-}" ] && echo "(logs and screenshots kept in $E2E_OUT)" || echo "(E2E_OUT=DIR keeps the logs and screenshots)"
  echo "$check: FAILED: $*"
  exit 1
}
# `expect WHO PATTERN`: $out/WHO.log has a line matching the extended regex.
expect() { grep -qE "$2" "$out/$1.log" || fail "$1 never logged: $2"; }

# `game_status WHO SECONDS STATUS`: what a game's exit status means, for the failure message.
game_status() {
  case $3 in
    124) echo "$1 was stopped by its ${2} s time-out (still running its script: see its last lines)" ;;
    *) echo "$1 exited with status $3" ;;
  esac
}

# `wait_games` waits for every game started with start_game since the last wait and fails if one
# exited with an error or had to be stopped by its time-out.
wait_games() {
  local i status problems=()
  for i in "${!game_pids[@]}"; do
    status=0
    wait "${game_pids[$i]}" || status=$?
    [ "$status" = 0 ] || problems+=("$(game_status "${game_whos[$i]}" "${game_limits[$i]}" "$status")")
  done
  game_pids=() game_whos=() game_limits=()
  [ "${#problems[@]}" = 0 ] || fail "$(IFS=';'; echo "${problems[*]}")"
}
# `scripts_done WHO...`: each game's input script ran to its end without giving up on a wait.
scripts_done() {
  local who
  for who in "$@"; do
    expect "$who" "autoplay: done"
    ! grep -q "gave up waiting" "$out/$who.log" || fail "$who's script gave up waiting: $(grep "gave up waiting" "$out/$who.log")"
  done
}
# `wait_for FILE PATTERN SECONDS [PID]`: a bounded wait on a log, never a fixed sleep; gives up early
# when PID has exited.
wait_for() {
  local deadline=$((SECONDS + $3))
  while [ $SECONDS -lt $deadline ]; do
    grep -qE "$2" "$1" 2>/dev/null && return 0
    [ -z "${4:-}" ] || kill -0 "$4" 2>/dev/null || return 1
    sleep 0.2
  done
  return 1
}

# `shown WHO SHOT AFTER [UNTIL]`: WHO took the screenshot $out/SHOT.png after logging a line matching
# the extended regex AFTER, with no line matching UNTIL in between (a later AFTER line counts again),
# and the picture is not blank: it shows the state the log says it does.
shown() {
  local who=$1 shot="$out/$2.png" after=$3 until=${4:-} rc=0
  # Through the environment: awk -v would turn the patterns' backslashes into escapes.
  SHOT_LINE="screenshot written to $shot" AFTER="$after" UNTIL="$until" awk '
    ENVIRON["UNTIL"] != "" && $0 ~ ENVIRON["UNTIL"] { state = 0 }
    $0 ~ ENVIRON["AFTER"] { state = 1 }
    substr($0, length($0) - length(ENVIRON["SHOT_LINE"]) + 1) == ENVIRON["SHOT_LINE"] { found = 1; ok = state; exit }
    END { exit !found ? 2 : !ok }' "$out/$who.log" || rc=$?
  case $rc in
    0) ;;
    2) fail "$who wrote no screenshot $2.png" ;;
    *) fail "$who took $2.png outside what it should show: not after '$after'${until:+ before '$until'}" ;;
  esac
  python3 .ci/e2e/png_check.py "$shot" >/dev/null || fail "$2.png is blank: $(python3 .ci/e2e/png_check.py "$shot")"
}
