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

dotnet build Shooter.slnx -v q -nologo >/dev/null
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

# `start_game WHO NAME PROFILE SECONDS` starts a game window on the room server at $port, driven by
# $out/WHO.script and logging to $out/WHO.log, killed after SECONDS; sets game_pid.
game_pids=()
start_game() {
  timeout "$4" dotnet "$app" --server "127.0.0.1:$port" --profile "$3" --name "$2" \
    --autoplay "$out/$1.script" --fps 30 --mute >"$out/$1.log" 2>&1 &
  game_pid=$!
  pids+=("$game_pid")
  game_pids+=("$game_pid")
}

# `fail MESSAGE` prints the message and the tails of the logs named in $logs, then stops the check.
logs=()
fail() {
  local f
  echo "$check: $*"
  for f in "${logs[@]}"; do echo "---- $f.log"; grep -v ALSA "$out/$f.log" 2>/dev/null | tail -40 || true; done
  exit 1
}
# `expect WHO PATTERN`: $out/WHO.log has a line matching the extended regex.
expect() { grep -qE "$2" "$out/$1.log" || fail "$1 never logged: $2"; }

# `wait_games` waits for every game started with start_game since the last wait and fails if one
# exited with an error.
wait_games() {
  local pid status=0
  for pid in "${game_pids[@]}"; do wait "$pid" || status=$?; done
  game_pids=()
  [ "$status" = 0 ] || fail "a game exited with status $status"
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
