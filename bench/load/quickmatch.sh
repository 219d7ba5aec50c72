#!/usr/bin/env bash
# Quick matches on two server instances sharing one PostgreSQL and one Redis (see
# bench/load/QuickMatchLoad/Program.cs): PLAYERS (2000) ask within SPREAD (10) seconds, half on each
# instance; seat times against the wait plus one second, then roll/move answer times while they play.
#   bash bench/load/quickmatch.sh                       # a throwaway PostgreSQL and redis-server
#   POSTGRES="Host=127.0.0.1;Port=5432;Username=morvix" bash bench/load/quickmatch.sh   # a new database each run
# INSTANCES=1 runs one instance without Redis (matches in memory), for comparison.
# Settings: PLAYERS (2000), SPREAD (10), WAIT (quick match wait, 8), PLAY (30), REACT (a person's ms before each click, 300), THINK (computer think ms, 700), PORT (5191, and PORT+1).
set -euo pipefail
cd "$(dirname "$0")/../.."
port=${PORT:-5191}
export PLAYERS=${PLAYERS:-2000} SPREAD=${SPREAD:-10} WAIT=${WAIT:-8} PLAY=${PLAY:-30}
think=${THINK:-700}
instances=${INSTANCES:-2}
work=$(mktemp -d /tmp/morvix-quickmatch.XXXXXX)
pids=()
pg_ctl_cmd=""
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done
  if [ -n "$pg_ctl_cmd" ]; then $pg_ctl_cmd stop -m fast >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

dotnet publish src/Morvix.Server -c Release -o "$work/server" >"$work/publish.log"
dotnet build -c Release bench/load/QuickMatchLoad >"$work/build.log"

if [ -z "${POSTGRES:-}" ]; then
  source scripts/throwaway-postgres.sh
  start_throwaway_postgres "$work" -c max_connections=300
  POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=morvix"
fi
redis_port=$(free_port)
redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no >"$work/redis.log" 2>&1 &
pids+=($!)

# Both instances as a proxy would have them: one database, one Redis, one signing key.
export ConnectionStrings__Postgres="$POSTGRES;Database=morvix_quick_$(date +%s)_$$"
if [ "$instances" -gt 1 ]; then export Redis__Configuration="127.0.0.1:$redis_port"; fi
export Auth__SigningKey="$(head -c 32 /dev/urandom | base64)"
export Logging__LogLevel__Default=Warning RateLimits__SignInPermits=1000000 Accounts__SignUpTokenBonus=1000
export Ludo__QuickMatchWait="00:00:$(printf '%02d' "$WAIT")" Ludo__ComputerThinkTime="$(printf '00:00:00.%03d' "$think")"
bases=()
for n in $(seq 0 $(( instances - 1 ))); do
  base="http://127.0.0.1:$(( port + n ))/"
  Server__DataDirectory="$work/data$n" dotnet "$work/server/Morvix.Server.dll" --urls "${base%/}" >"$work/server$n.log" 2>&1 &
  pids+=($!)
  # The first instance creates the database before the second starts.
  for _ in $(seq 150); do curl -sf "${base}health/ready" >/dev/null && break; sleep 0.2; done
  bases+=("$base")
done

echo "load: $(uptime | sed 's/.*load average/load average/')"
status=0
dotnet bench/load/QuickMatchLoad/bin/Release/net10.0/QuickMatchLoad.dll "${bases[@]}" || status=$?
echo "load: $(uptime | sed 's/.*load average/load average/')"
grep -hiE "fail|error" "$work"/server*.log | head -5 || true
exit $status
