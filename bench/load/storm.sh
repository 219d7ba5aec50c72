#!/usr/bin/env bash
# The reset storm in one run (see bench/load/StormLoad/Program.cs): PLAYERS (10000) players claim
# their daily reward at once, a sign-in and a daily status are timed beside them, every player is
# counted paid once in the database, and "ledger check" runs on the result.
#   bash bench/load/storm.sh                        # SQLite in a temporary data folder
#   POSTGRES="Host=127.0.0.1;Port=5432;Username=morvix" bash bench/load/storm.sh   # a new database each run
# Settings: PLAYERS (10000), CLIENTS (256), PROBE_MS (50), PORT (5183).
# The server and the load are pinned to separate CPUs (two thirds for the server) when taskset exists;
# SERVER_CPUS and LOAD_CPUS (CPU lists as taskset takes them) choose others.
set -euo pipefail
cd "$(dirname "$0")/../.."
port=${PORT:-5183}
base="http://127.0.0.1:$port/"
pin_server=(); pin_load=()
if command -v taskset >/dev/null; then
  cpus=$(nproc); split=$(( cpus * 2 / 3 ))
  pin_server=(taskset -c "${SERVER_CPUS:-0-$(( split - 1 ))}"); pin_load=(taskset -c "${LOAD_CPUS:-$split-$(( cpus - 1 ))}")
fi
work=$(mktemp -d /tmp/morvix-storm.XXXXXX)
dotnet publish src/Morvix.Server -c Release -o "$work/server" >"$work/publish.log"
dotnet build -c Release bench/load/StormLoad >"$work/build.log"

export Server__DataDirectory="$work/data" Logging__LogLevel__Default=Warning RateLimits__SignInPermits=1000000
database="$work/data/morvix.db"
if [ -n "${POSTGRES:-}" ]; then
  # A database of its own for each run, so the count of paid rows is this run's.
  database="$POSTGRES;Database=morvix_storm_$(date +%s)_$$"; export ConnectionStrings__Postgres="$database"
fi
"${pin_server[@]}" dotnet "$work/server/Morvix.Server.dll" --urls "${base%/}" >"$work/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do curl -sf "${base}health/ready" >/dev/null && break; sleep 0.2; done

status=0
"${pin_load[@]}" dotnet bench/load/StormLoad/bin/Release/net10.0/StormLoad.dll "$base" "$database" || status=$?
echo "ledger check: $(dotnet "$work/server/Morvix.Server.dll" ledger check)" || status=1
grep -E "fail|error" -i "$work/server.log" | head -5 || true
exit $status
