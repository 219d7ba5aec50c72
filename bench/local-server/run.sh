#!/usr/bin/env bash
# The hub's local game server beside nginx, on the same CPUs in one run, with wrk on other CPUs:
# a 3 KB and a 300 KB file. Then the Ludo token button to the game page loaded (files cached, warm
# browser) against the real server.
#   bash bench/local-server/run.sh
# Settings: DURATION (10s, in seconds), THREADS (2), CONNECTIONS (32), CPUS (2, for each server),
# WRK_CPUS (the next CPUS CPUs), WARMUP (5s of load on each .NET server first, 0 for none), REPEAT (3 back-to-back
# rounds of all four measurements, for the spread on a shared machine), ROUNDS (20 taps; TAP=0 skips the taps),
# BEFORE (a folder holding another build of Morvix.GameStart.dll, measured as "before" in the same rounds).
set -euo pipefail
cd "$(dirname "$0")/../.."
duration=${DURATION:-10s}
threads=${THREADS:-2}
connections=${CONNECTIONS:-32}
cpus=${CPUS:-2}
rounds=${ROUNDS:-20}
repeat=${REPEAT:-3}
warmup=${WARMUP:-5s}
tap=${TAP:-1}
before=${BEFORE:-}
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
serve_cpus="0-$(( cpus - 1 ))"; wrk_cpus=${WRK_CPUS:-"$cpus-$(( cpus * 2 - 1 ))"}

local_port=$(free_port)
mkfifo "$work/serve.in"
taskset -c "$serve_cpus" dotnet "$work/bin/Morvix.GameStart.dll" serve "$local_port" "$work/game" <"$work/serve.in" >"$work/serve.log" 2>&1 &
pids+=($!)
declare -A server_pid=([local]=$!)
exec 3>"$work/serve.in"
servers=(local)
if [ -n "$before" ]; then
  before_port=$(free_port)
  taskset -c "$serve_cpus" dotnet "$before/Morvix.GameStart.dll" serve "$before_port" "$work/game" <"$work/serve.in" >"$work/before.log" 2>&1 3>&- &
  pids+=($!)
  server_pid[before]=$!
  servers=(before local)
fi
servers+=(nginx)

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
server_pid[nginx]=$!

port_of() { case $1 in local) echo "$local_port";; before) echo "$before_port";; nginx) echo "$nginx_port";; esac; }
for name in "${servers[@]}"; do
  for _ in $(seq 100); do curl -sf -o /dev/null "http://localhost:$(port_of "$name")/small.js" && break; sleep 0.2; done
done

# wrk's Transfer/sec in MB/s whatever unit it printed.
to_mb() { awk -v t="$1" 'BEGIN { n = t + 0; u = substr(t, length(t) - 1);
  if (u == "GB") n *= 1024; else if (u == "KB") n /= 1024; else if (u !~ /MB/) n /= 1048576; printf "%.1f", n }'; }

# CPU time (clock ticks) used so far by a server: the process and its children (nginx's workers).
cpu_ticks() { local total=0 p f; for p in $1 $(pgrep -P "$1"); do read -r -a f <"/proc/$p/stat"; total=$(( total + f[13] + f[14] )); done; echo "$total"; }
tick=$(getconf CLK_TCK)

# The .NET servers compile their hot paths while they run: warm them up before measuring.
for name in "${servers[@]}"; do
  [ "$name" = nginx ] || [ "$warmup" = 0 ] && continue
  for file in small.js large.wasm; do
    taskset -c "$wrk_cpus" wrk -t"$threads" -c"$connections" -d"$warmup" "http://localhost:$(port_of "$name")/$file" >/dev/null
  done
done

# cores: how much of its CPUs each server kept busy; a server well below $cpus was waiting on wrk
# (or on the machine's other load), not on its own work.
printf '%-6s %-7s %-10s %12s %10s %6s %9s %9s\n' round server file requests/s MB/s cores 'rps/ngx' 'MB/ngx'
for r in $(seq "$repeat"); do
  for file in small.js large.wasm; do
    declare -A rps=() mbs=() cores=()
    for name in "${servers[@]}"; do
      start=$(cpu_ticks "${server_pid[$name]}")
      out=$(taskset -c "$wrk_cpus" wrk -t"$threads" -c"$connections" -d"$duration" "http://localhost:$(port_of "$name")/$file")
      if printf '%s\n' "$out" | grep -q 'Non-2xx'; then echo "$name answered errors for $file:"; printf '%s\n' "$out"; exit 1; fi
      rps[$name]=$(printf '%s\n' "$out" | awk '/Requests\/sec/ {print $2}')
      mbs[$name]=$(to_mb "$(printf '%s\n' "$out" | awk '/Transfer\/sec/ {print $2}')")
      cores[$name]=$(awk -v t=$(( $(cpu_ticks "${server_pid[$name]}") - start )) -v hz="$tick" -v d="${duration%s}" \
        'BEGIN { printf "%.2f", t / hz / d }')
    done
    for name in "${servers[@]}"; do
      printf '%-6s %-7s %-10s %12s %10s %6s %8.0f%% %8.0f%%\n' "$r" "$name" "$file" "${rps[$name]}" "${mbs[$name]}" "${cores[$name]}" \
        "$(awk -v a="${rps[$name]}" -v b="${rps[nginx]}" 'BEGIN { print 100 * a / b }')" \
        "$(awk -v a="${mbs[$name]}" -v b="${mbs[nginx]}" 'BEGIN { print 100 * a / b }')"
    done
  done
done
exec 3>&-
[ "$tap" = 0 ] && exit 0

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
