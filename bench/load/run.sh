#!/usr/bin/env bash
# Load run of the server: "api/ajax/get-user-balance" with a valid token beside the bare liveness
# endpoint of the same server, in the same run, measured with wrk.
#   bash bench/load/run.sh                        # SQLite in a temporary data folder
#   POSTGRES="Host=...;Database=morvix_load" bash bench/load/run.sh
# Settings: DURATION (10s), THREADS (4), CONNECTIONS (64), PORT (5181), PACE_MS (1).
# The server and wrk are pinned to separate CPUs (two thirds for the server) when taskset exists;
# SERVER_CPUS and LOAD_CPUS (CPU lists as taskset takes them) choose others.
set -euo pipefail
cd "$(dirname "$0")/../.."
duration=${DURATION:-10s}
threads=${THREADS:-4}
connections=${CONNECTIONS:-64}
port=${PORT:-5181}
pace=${PACE_MS:-1}
base="http://127.0.0.1:$port"
here=bench/load

command -v wrk >/dev/null || { echo "wrk is not installed (apt-get install wrk)"; exit 1; }
pin_server=(); pin_wrk=()
if command -v taskset >/dev/null; then
  cpus=$(nproc); split=$(( cpus * 2 / 3 ))
  pin_server=(taskset -c "${SERVER_CPUS:-0-$(( split - 1 ))}"); pin_wrk=(taskset -c "${LOAD_CPUS:-$split-$(( cpus - 1 ))}")
fi
work=$(mktemp -d /tmp/morvix-load.XXXXXX)
dotnet publish src/Morvix.Server -c Release -o "$work/server" >"$work/publish.log"

export Server__DataDirectory="$work/data" Logging__LogLevel__Default=Warning RateLimits__SignInPermits=1000
if [ -n "${POSTGRES:-}" ]; then export ConnectionStrings__Postgres="$POSTGRES"; fi
"${pin_server[@]}" dotnet "$work/server/Morvix.Server.dll" --urls "$base" >"$work/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do curl -sf "$base/health/ready" >/dev/null && break; sleep 0.2; done

signin=$(curl -sf -X POST "$base/api/ajax/guest-login" -H 'Content-Type: application/json' \
  -d '{"email":"load-run_guest@morvix.local","user_id":""}')
TOKEN=$(printf '%s' "$signin" | sed -E 's/.*"JWT_Token":"([^"]+)".*/\1/')
USER_ID=$(printf '%s' "$signin" | sed -E 's/.*"UserID":"([^"]+)".*/\1/')
export TOKEN USER_ID
check() {
  curl -sf -X POST "$base/api/ajax/get-user-balance" -H "Authorization: Bearer $TOKEN" \
    -H 'Content-Type: application/json' -d "{\"user_id\":\"$USER_ID\"}" | grep -q '"StatusCode":200' \
    || { echo "get-user-balance did not answer 200"; exit 1; }
}
check

# run NAME SCRIPT PATH CONNECTIONS -> prints wrk's summary, keeps it in $work/NAME
run() {
  "${pin_wrk[@]}" wrk -t"$threads" -c"$4" -d"$duration" --latency -s "$here/$2" "$base/$3" >"$work/$1"
  echo "== $1"; grep -E "Latency |Requests/sec|Non-2xx|Socket errors|  (50|99)%" "$work/$1"
}
rps() { awk '/Requests\/sec/ {printf "%d", $2}' "$work/$1"; }
p99() { awk '$1 == "99%" {print $2}' "$work/$1"; }

DELAY_MS=0 "${pin_wrk[@]}" wrk -t"$threads" -c"$connections" -d3s -s "$here/bare.lua" "$base/health/live" >/dev/null
DELAY_MS=0 "${pin_wrk[@]}" wrk -t"$threads" -c"$connections" -d3s -s "$here/balance.lua" "$base/api/ajax/get-user-balance" >/dev/null
DELAY_MS=0 run bare-peak bare.lua health/live "$connections"
DELAY_MS=0 run balance-peak balance.lua api/ajax/get-user-balance "$connections"

# Half the peak rate: each connection waits PACE_MS between requests, so the rate is about
# connections * 1000 / (PACE_MS + latency). A short calibration run scales the connections to the
# target (twice); the achieved rate is printed with the result.
half=$(( $(rps balance-peak) / 2 ))
paced=$(( half * pace / 1000 )); [ "$paced" -ge 1 ] || paced=1
for _ in 1 2; do
  DELAY_MS=$pace "${pin_wrk[@]}" wrk -t"$threads" -c"$paced" -d3s -s "$here/balance.lua" "$base/api/ajax/get-user-balance" >"$work/calibration"
  paced=$(( paced * half / $(rps calibration) )); [ "$paced" -ge "$threads" ] || paced=$threads
done
DELAY_MS=$pace run balance-half balance.lua api/ajax/get-user-balance "$paced"
# The same pacing on the bare endpoint shows how much of that latency is the machine's own.
DELAY_MS=$pace run bare-half bare.lua health/live "$paced"
check

echo
echo "database:               $([ -n "${POSTGRES:-}" ] && echo PostgreSQL || echo SQLite)"
echo "bare peak:              $(rps bare-peak) req/s"
echo "balance peak:           $(rps balance-peak) req/s ($(awk -v a="$(rps balance-peak)" -v b="$(rps bare-peak)" 'BEGIN {printf "%.0f", 100 * a / b}')% of bare)"
echo "balance at half peak:   $(rps balance-half) req/s (target $half, $paced connections), p99 $(p99 balance-half)"
echo "bare, same pacing:      $(rps bare-half) req/s, p99 $(p99 bare-half)"
