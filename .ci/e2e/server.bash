# Sourced by the end-to-end checks (not a check itself): starts the stand-alone room server on a free
# loopback port and waits until it listens (up to 60 s: a loaded machine starts .NET slowly); another
# port is tried when it exits (as on a port in use) or never listens. Sets SERVER_PORT and SERVER_PID;
# needs $server (the dll).
start_server() {
  local log=$1 try port
  for try in 1 2 3 4 5; do
    port=$((20000 + RANDOM % 20000))
    dotnet "$server" --port "$port" --bind 127.0.0.1 >"$log" 2>&1 &
    SERVER_PID=$!
    for _ in $(seq 1 600); do
      grep -q "Listening on udp" "$log" 2>/dev/null && { SERVER_PORT=$port; return 0; }
      kill -0 "$SERVER_PID" 2>/dev/null || break
      sleep 0.1
    done
    kill "$SERVER_PID" 2>/dev/null || true
    wait "$SERVER_PID" 2>/dev/null || true
  done
  echo "could not start the room server:" >&2
  cat "$log" >&2
  return 1
}
