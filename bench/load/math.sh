#!/usr/bin/env bash
# The math game's figures (see bench/load/MathLoad/Program.cs): files size, page interactive time
# in headless Chromium, and the answer round trip with 200 players answering at once.
#   bash bench/load/math.sh                        # SQLite in a temporary data folder
#   POSTGRES=throwaway bash bench/load/math.sh     # a PostgreSQL of its own, started and removed here
#   POSTGRES="Host=...;Database=morvix_math" bash bench/load/math.sh
# Settings: PORT (5182), PLAYERS (200), WAVES (200, after one cold wave and WARMUP_SECONDS (30) of waves, shown apart), PAGE_OPENS (20).
# The server's rounds last MathRound__Length (5 minutes here, 60 s in the game) so that the warm-up and the
# waves end before the rounds do (the bench warns of refused answers); nothing else on the answer path depends on it.
# SERVER_CPUS / LOAD_CPUS (taskset CPU lists, e.g. 0-2 and 3-4) pin the server and the load; unset, nothing is pinned.
# READY_TO_RUN=1 publishes the server as the release build is (scripts/publish.sh); unset, a plain JIT publish.
# The throwaway PostgreSQL syncs every commit to disk, as a production one does.
set -euo pipefail
cd "$(dirname "$0")/../.."
port=${PORT:-5182}
base="http://127.0.0.1:$port/"
work=$(mktemp -d /tmp/morvix-math-load.XXXXXX)
chmod 755 "$work"
server=""; pg_ctl_cmd=""
cleanup() {
  if [ -n "$server" ]; then kill "$server" 2>/dev/null; wait "$server" 2>/dev/null || true; fi
  if [ -n "$pg_ctl_cmd" ]; then $pg_ctl_cmd stop -m fast >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
pin_server=(); pin_load=()
if [ -n "${SERVER_CPUS:-}" ]; then pin_server=(taskset -c "$SERVER_CPUS"); fi
if [ -n "${LOAD_CPUS:-}" ]; then pin_load=(taskset -c "$LOAD_CPUS"); fi
publish=(-c Release); build=JIT
if [ "${READY_TO_RUN:-}" = 1 ]; then publish+=(-r linux-x64 --self-contained false -p:PublishReadyToRun=true); build=ReadyToRun; fi
dotnet publish src/Morvix.Server "${publish[@]}" -o "$work/server" >"$work/publish.log" || { cat "$work/publish.log"; exit 1; }
dotnet build -c Release bench/load/MathLoad >"$work/build.log" || { cat "$work/build.log"; exit 1; }

if [ "${POSTGRES:-}" = throwaway ]; then
  source scripts/throwaway-postgres.sh
  start_throwaway_postgres "$work" -c max_connections=300
  POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=morvix;Database=morvix_math"
fi

export Server__DataDirectory="$work/data" Server__PublicBaseUrl="$base" Logging__LogLevel__Default=Warning \
  RateLimits__SignInPermits=100000 MathRound__Length="${MathRound__Length:-00:05:00}"
if [ -n "${POSTGRES:-}" ]; then export ConnectionStrings__Postgres="$POSTGRES"; fi
echo "database: ${POSTGRES:+PostgreSQL}${POSTGRES:-SQLite}" | sed 's/PostgreSQL.*/PostgreSQL/'
echo "server build: $build; server CPUs: ${SERVER_CPUS:-all}; load CPUs: ${LOAD_CPUS:-all}"
"${pin_server[@]}" dotnet "$work/server/Morvix.Server.dll" --urls "${base%/}" >"$work/server.log" 2>&1 &
server=$!
for _ in $(seq 100); do curl -sf "${base}health/ready" >/dev/null && break; sleep 0.2; done

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
"${pin_load[@]}" dotnet run -c Release --no-build --project bench/load/MathLoad -- "$base"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "server memory: $(grep -E '^Vm(HWM|RSS)' "/proc/$server/status" | tr -s ' \t' ' ' | paste -sd ';')"
echo "server CPU time: $(awk -v hz="$(getconf CLK_TCK)" '{printf "%.1f s", ($14 + $15) / hz}' "/proc/$server/stat")"
grep -iE "fail|error" "$work/server.log" | head -5 || true
