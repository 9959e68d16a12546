# Sourced by the multi-window end-to-end checks (not a check itself): the scratch set-up of
# scratch.bash plus the stand-alone room server on a free loopback port. Sets port too.
source .ci/e2e/scratch.bash
source .ci/e2e/server.bash
start_server "$out/server.log"
pids+=("$SERVER_PID")
port=$SERVER_PORT
