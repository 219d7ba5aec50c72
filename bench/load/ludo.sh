#!/usr/bin/env bash
# Ludo under load (see bench/load/LudoLoad/Program.cs): 500 concurrent matches over the real-time
# channel against the published server in a process of its own, the scripted players' answer times
# while all matches join at once and after, the page's size and frame rate.
#   bash bench/load/ludo.sh                                                   # SQLite in a temporary data folder
#   POSTGRES="Host=127.0.0.1;Port=5432;Username=morvix" bash bench/load/ludo.sh   # a new database each run
# Settings: MATCHES (500), THINK (computer think time, 700 ms), SECONDS (60), WARMUP (10), PORT (5184),
# CPUS (the CPUs to use, e.g. "5-9"; all of them by default), SERVER_CPUS (how many of them go to the
# server, the first ones; two thirds by default, the rest to the load), READY_TO_RUN=1 (the server as
# scripts/publish.sh ships it, compiled ahead of time, instead of the plain Release build), LOAD_GEN0 (the
# load's gen0 budget in bytes, 0x30000000 by default; empty for the runtime's own).
# The server and the load are pinned to separate CPUs when taskset exists.
set -euo pipefail
cd "$(dirname "$0")/../.."
port=${PORT:-5184}
base="http://127.0.0.1:$port/"
pin_server=(); pin_load=()
if command -v taskset >/dev/null; then
  list=()
  for part in $(echo "${CPUS:-0-$(( $(nproc) - 1 ))}" | tr ',' ' '); do
    list+=($(seq "${part%-*}" "${part#*-}"))
  done
  split=${SERVER_CPUS:-$(( ${#list[@]} * 2 / 3 ))}
  server_list=("${list[@]:0:split}"); load_list=("${list[@]:split}")
  pin_server=(taskset -c "$(IFS=,; echo "${server_list[*]}")"); pin_load=(taskset -c "$(IFS=,; echo "${load_list[*]}")")
fi
work=$(mktemp -d /tmp/morvix-ludo-load.XXXXXX)
publish=(); [ "${READY_TO_RUN:-0}" = 1 ] && publish=(-r linux-x64 --self-contained false -p:PublishReadyToRun=true)
dotnet publish src/Morvix.Server -c Release "${publish[@]}" -o "$work/server" >"$work/publish.log"
dotnet build -c Release bench/load/LudoLoad >"$work/build.log"

# One scripted person and three computer players in every match: no wait for more people.
export Server__DataDirectory="$work/data" Logging__LogLevel__Default=Warning RateLimits__SignInPermits=1000000 \
  Accounts__SignUpTokenBonus=1000 Ludo__QuickMatchWait=00:00:00 \
  Ludo__ComputerThinkTime="$(printf '00:00:%02d.%03d' $(( ${THINK:-700} / 1000 )) $(( ${THINK:-700} % 1000 )))"
if [ -n "${POSTGRES:-}" ]; then
  export ConnectionStrings__Postgres="$POSTGRES;Database=morvix_ludo_$(date +%s)_$$"
fi
"${pin_server[@]}" dotnet "$work/server/Morvix.Server.dll" --urls "${base%/}" >"$work/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do curl -sf "${base}health/ready" >/dev/null && break; sleep 0.2; done

status=0
# The load's own collections would stop it for tens of milliseconds in the middle of answers it times;
# a large gen0 budget for the load alone keeps them out of the run (the server keeps its own settings).
load_gc=(); [ -n "${LOAD_GEN0-0x30000000}" ] && load_gc=(env DOTNET_GCgen0size="${LOAD_GEN0-0x30000000}")
"${load_gc[@]}" "${pin_load[@]}" dotnet bench/load/LudoLoad/bin/Release/net10.0/LudoLoad.dll "$base" || status=$?
grep -E "fail|error" -i "$work/server.log" | head -5 || true
exit $status
