# Sourced by the multi-window end-to-end checks (not a check itself): the scratch set-up of
# scratch.bash plus the stand-alone room server on a free loopback port. Sets port too.
source .ci/e2e/scratch.bash
source .ci/e2e/server.bash
start_server "$out/server.log"
pids+=("$SERVER_PID")
port=$SERVER_PORT

# `play_games SECONDS WHO:NAME:PROFILE...`: the usual run of a check. Fills each WHO's script from
# $here, starts the games (each killed after SECONDS), waits for them all and checks that every
# script ran to its end; a failure shows the games' logs and the server's.
play_games() {
  local seconds=$1 game who name profile
  shift
  logs=()
  for game in "$@"; do logs+=("${game%%:*}"); done
  prepare_scripts "$here" "${logs[@]}"
  for game in "$@"; do
    IFS=: read -r who name profile <<<"$game"
    start_game "$who" "$name" "$profile" "$seconds"
  done
  logs+=(server)
  wait_games
  scripts_done "${logs[@]:0:$#}"
}
