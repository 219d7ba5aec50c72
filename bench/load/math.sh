#!/usr/bin/env bash
# The math game's figures (see bench/load/MathLoad/Program.cs): files size, page interactive time
# in headless Chromium, and the answer round trip with 200 players answering at once.
#   bash bench/load/math.sh                        # SQLite in a temporary data folder
#   POSTGRES="Host=...;Database=morvix_math" bash bench/load/math.sh
# Settings: PORT (5182), PLAYERS (200), WAVES (40), PAGE_OPENS (20).
set -euo pipefail
cd "$(dirname "$0")/../.."
port=${PORT:-5182}
base="http://127.0.0.1:$port/"
work=$(mktemp -d /tmp/morvix-math-load.XXXXXX)
dotnet publish src/Morvix.Server -c Release -o "$work/server" >"$work/publish.log"
dotnet build -c Release bench/load/MathLoad >"$work/build.log"

export Server__DataDirectory="$work/data" Server__PublicBaseUrl="$base" Logging__LogLevel__Default=Warning \
  RateLimits__SignInPermits=100000
if [ -n "${POSTGRES:-}" ]; then export ConnectionStrings__Postgres="$POSTGRES"; fi
dotnet "$work/server/Morvix.Server.dll" --urls "${base%/}" >"$work/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do curl -sf "${base}health/ready" >/dev/null && break; sleep 0.2; done

dotnet run -c Release --no-build --project bench/load/MathLoad -- "$base"
