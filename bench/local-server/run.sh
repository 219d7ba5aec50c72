#!/usr/bin/env bash
# The hub's local game server beside nginx, on the same CPUs in one run, with wrk on other CPUs:
# a 3 KB and a 300 KB file. Then the Ludo token button to the game page loaded (files cached, warm
# browser) against the real server.
#   bash bench/local-server/run.sh
# Settings: DURATION (10s), THREADS (2), CONNECTIONS (32), CPUS (2, for each server), ROUNDS (20).
set -euo pipefail
cd "$(dirname "$0")/../.."
duration=${DURATION:-10s}
threads=${THREADS:-2}
connections=${CONNECTIONS:-32}
cpus=${CPUS:-2}
rounds=${ROUNDS:-20}
command -v wrk >/dev/null || { echo "wrk is not installed (apt-get install wrk)"; exit 1; }
command -v nginx >/dev/null || [ -x /usr/sbin/nginx ] || { echo "nginx is not installed"; exit 1; }
nginx_bin=$(command -v nginx || echo /usr/sbin/nginx)

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
work=$(mktemp -d /tmp/morvix-local-server.XXXXXX)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

# nginx's workers read the files as another user.
chmod 755 "$work"
mkdir -p "$work/game"
head -c 3072 /dev/urandom > "$work/game/small.js"
head -c 307200 /dev/urandom > "$work/game/large.wasm"

dotnet build -c Release bench/GameStart -o "$work/bin" >"$work/build.log"
serve_cpus="0-$(( cpus - 1 ))"; wrk_cpus="$cpus-$(( cpus * 2 - 1 ))"

local_port=$(free_port)
mkfifo "$work/serve.in"
taskset -c "$serve_cpus" dotnet "$work/bin/Morvix.GameStart.dll" serve "$local_port" "$work/game" <"$work/serve.in" >"$work/serve.log" 2>&1 &
pids+=($!)
exec 3>"$work/serve.in"

nginx_port=$(free_port)
cat > "$work/nginx.conf" <<CONF
worker_processes $cpus;
daemon off;
pid $work/nginx.pid;
error_log $work/nginx-error.log warn;
events { worker_connections 1024; }
http {
  access_log off;
  sendfile on;
  types { application/javascript js; application/wasm wasm; }
  server { listen 127.0.0.1:$nginx_port; root $work/game; }
}
CONF
taskset -c "$serve_cpus" "$nginx_bin" -c "$work/nginx.conf" -p "$work" 3>&- &
pids+=($!)

for url in "http://localhost:$local_port/small.js" "http://localhost:$nginx_port/small.js"; do
  for _ in $(seq 100); do curl -sf -o /dev/null "$url" && break; sleep 0.2; done
done

printf '%-14s %-10s %12s %14s\n' server file requests/s MB/s
for file in small.js large.wasm; do
  for name in local nginx; do
    port=$local_port; [ "$name" = nginx ] && port=$nginx_port
    out=$(taskset -c "$wrk_cpus" wrk -t"$threads" -c"$connections" -d"$duration" "http://localhost:$port/$file")
    rps=$(printf '%s\n' "$out" | awk '/Requests\/sec/ {print $2}')
    tr=$(printf '%s\n' "$out" | awk '/Transfer\/sec/ {print $2}')
    printf '%-14s %-10s %12s %14s\n' "$name" "$file" "$rps" "$tr"
  done
done
exec 3>&-

# The Ludo token button to the game page: the real server, a headless hub at 30 frames a second, headless Chromium.
server_port=$(free_port)
dotnet build -c Release src/Morvix.Server -o "$work/server" >"$work/server-build.log"
Server__DataDirectory="$work/data" Server__PublicBaseUrl="http://127.0.0.1:$server_port/" Logging__LogLevel__Default=Warning \
  Accounts__SignUpTokenBonus=1000000 dotnet "$work/server/Morvix.Server.dll" --urls "http://127.0.0.1:$server_port" \
  >"$work/server.log" 2>&1 3>&- &
pids+=($!)
for _ in $(seq 100); do curl -sf -o /dev/null "http://127.0.0.1:$server_port/health/ready" && break; sleep 0.2; done
dotnet "$work/bin/Morvix.GameStart.dll" tap "http://127.0.0.1:$server_port/" "$rounds" >"$work/tap.log" 2>&1 3>&- || true
grep -E '^(first|warm)' "$work/tap.log" || tail -20 "$work/tap.log"
