# Sourced by the multi-window end-to-end checks (not a check itself): a scratch folder kept with
# E2E_OUT=DIR, the build, a private Xvfb display that is ready, the stand-alone room server on a free
# loopback port, and clean-up of everything started. Sets out, app, server, port and DISPLAY;
# `prepare_scripts DIR NAME...` fills ${OUT} in each DIR/NAME.txt into $out/NAME.script.
source .ci/e2e/xvfb.bash
source .ci/e2e/server.bash
out=$(mktemp -d)
pids=()
cleanup_games() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  stop_xvfb
  wait 2>/dev/null || true
  if [ -n "${E2E_OUT:-}" ]; then mkdir -p "$E2E_OUT" && cp -r "$out"/. "$E2E_OUT"/; fi
  rm -rf "$out"
}
trap cleanup_games EXIT

dotnet build Shooter.slnx -v q -nologo >/dev/null
app=src/App/bin/Debug/net10.0/Shooter.App.dll
server=src/Server/bin/Debug/net10.0/Shooter.Server.dll
start_xvfb
start_server "$out/server.log"
pids+=("$SERVER_PID")
port=$SERVER_PORT
export XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config"

prepare_scripts() {
  local dir=$1 who
  shift
  for who in "$@"; do
    sed "s#\${OUT}#$out#g" "$dir/$who.txt" >"$out/$who.script"
  done
}
