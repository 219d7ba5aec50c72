#!/usr/bin/env bash
# Runs the hub end to end: the local server on its embedded SQLite database, and the desktop hub
# pointed at it. Closing the hub stops the server. Extra arguments go to the hub.
set -euo pipefail
cd "$(dirname "$0")/.."
port="${MORVIX_SERVER_PORT:-5080}"
base="http://127.0.0.1:$port/"

# Builds only when a source is newer than what was built: a start with nothing changed builds nothing.
stale() {
  local built=$1; shift
  [ ! -f "$built" ] && return 0
  [ -n "$(find "$@" Directory.Build.props Directory.Packages.props -newer "$built" -type f \
          -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]
}
server_dll=src/Morvix.Server/bin/Debug/net10.0/Morvix.Server.dll
desktop_dll=src/Morvix.Desktop/bin/Debug/net10.0/Morvix.Desktop.dll
if stale "$server_dll" src/Morvix.Server; then dotnet build src/Morvix.Server -nologo -v quiet; touch "$server_dll"; fi
if stale "$desktop_dll" src/Morvix.Desktop src/Morvix.Hub src/Morvix.Engine; then
  dotnet build src/Morvix.Desktop -nologo -v quiet
  touch "$desktop_dll"
fi

# The development environment turns on the server's development sign-in page.
dotnet run --project src/Morvix.Server --no-build --no-launch-profile -- --urls "http://127.0.0.1:$port" \
  --environment Development --Server:PublicBaseUrl="$base" &
server=$!
stop_server() { kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; }
trap stop_server EXIT INT TERM

for _ in $(seq 120); do
  if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then break; fi
  if ! kill -0 "$server" 2>/dev/null; then echo "run.sh: the server did not start" >&2; exit 1; fi
  sleep 0.5
done

dotnet run --project src/Morvix.Desktop --no-build -- --base-url "$base" "$@"
