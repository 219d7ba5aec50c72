#!/usr/bin/env bash
# CPU of the real hub window under a virtual display with a still menu screen that lists ROWS rows:
# a local server on loopback (fresh SQLite data folder, ROWS players with scores on the math
# leaderboard, which shows ROWS rows), the hub signed in as a guest through its automation port and
# left on that leaderboard once every row and avatar is in. CPU (utime + stime of the hub process) is
# counted over SECONDS from SETTLE seconds later (2 by default), in all and by thread. CPUS (a taskset list such as "4,5") pins the hub there.
# SHOT names a PNG file for a screenshot of the screen as measured.
# Usage: bench/Morvix.Benchmarks/MenuWindowFootprint.sh [SECONDS] [ROWS] [CPUS] [SHOT]
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/Morvix.Benchmarks/footprint_common.sh
seconds=${1:-30}
rows=${2:-500}
cpus=${3:-}
shot=${4:-}
dotnet build -c Release src/Morvix.Desktop -v q -nologo >/dev/null
dotnet build -c Release src/Morvix.Server -v q -nologo >/dev/null
app=src/Morvix.Desktop/bin/Release/net10.0/Morvix.Desktop.dll
server_dll=src/Morvix.Server/bin/Release/net10.0/Morvix.Server.dll
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
start_display "$work"
free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

# The server's data: the schema, then the players and their scores in an open period.
mkdir -m 700 "$work/server"
Server__DataDirectory="$work/server" dotnet "$server_dll" migrate >"$work/migrate.log" 2>&1
python3 - "$work/server/morvix.db" "$rows" <<'PY'
import datetime, sqlite3, sys
db, rows = sqlite3.connect(sys.argv[1]), int(sys.argv[2])
now = datetime.datetime.now(datetime.timezone.utc).replace(tzinfo=None)
text = lambda t: t.strftime("%Y-%m-%d %H:%M:%S")
period = db.execute('INSERT INTO "LeaderboardPeriods" ("Game", "StartsAt", "EndsAt") VALUES (?, ?, ?)',
                    ("math", text(now - datetime.timedelta(days=1)), text(now + datetime.timedelta(days=6)))).lastrowid
for i in range(rows):
    player = db.execute('INSERT INTO "Players" ("LoginKey", "Name", "Email", "ReferCode", "IsActive", "CreatedAt") VALUES (?, ?, ?, ?, 1, ?)',
                        (f"bench:{i}", f"Player {i + 1}", f"player{i}@example.com", f"BENCH{i:05d}", text(now))).lastrowid
    db.execute('INSERT INTO "LeaderboardScores" ("PeriodId", "PlayerId", "Score", "AchievedAt") VALUES (?, ?, ?, ?)',
               (period, player, 10 * rows - i, text(now)))
db.commit()
PY
port=$(free_port)
base="http://127.0.0.1:$port/"
dotnet "$server_dll" --urls "http://127.0.0.1:$port" --environment Development --Server:DataDirectory="$work/server" \
  --Server:PublicBaseUrl="$base" --Leaderboard:Size="$rows" >"$work/server.log" 2>&1 & pids+=($!)
for _ in $(seq 120); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.5; done

# The hub in private folders with no credential store (its tokens go to its own file), driven by a key file.
home="$work/hub"
mkdir -p "$home/run" "$home/none" && chmod 700 "$home/run"
head -c 24 /dev/urandom | base64 >"$work/key" && chmod 600 "$work/key"
automation=$(free_port)
pin=()
[ -n "$cpus" ] && pin=(taskset -c "$cpus")
env -u DBUS_SESSION_BUS_ADDRESS -u XDG_CURRENT_DESKTOP -u DESKTOP_SESSION XDG_DATA_HOME="$home/data" \
  XDG_CONFIG_HOME="$home/config" XDG_CACHE_HOME="$home/cache" XDG_RUNTIME_DIR="$home/run" XDG_DATA_DIRS="$home/none" \
  XDG_CONFIG_DIRS="$home/none" BROWSER=true "${pin[@]}" dotnet "$app" --base-url "$base" \
  --automation-port "$automation" --automation-key-file "$work/key" >"$work/hub.log" 2>&1 & hub=$!; pids+=($hub)
if ! python3 bench/Morvix.Benchmarks/menu_window_driver.py "$automation" "$work/key" "$rows" $shot; then
  tail -n 30 "$work/hub.log" >&2
  exit 1
fi
sleep "${SETTLE:-2}"
h0=$(ticks $hub)
thread_ticks $hub >"$work/threads0"
sleep "$seconds"
h1=$(ticks $hub)
thread_ticks $hub >"$work/threads1"
hm=$(hwm $hub)
hz=$(getconf CLK_TCK)
awk -v s="$seconds" -v hz="$hz" -v r="$rows" -v h="$((h1 - h0))" -v hm="$hm" 'BEGIN {
  printf "over %d s: menu leaderboard with %d rows (still) %.2f%% of one core, peak memory %.1f MB\n", s, r, 100 * h / hz / s, hm / 1024
}'
echo "by thread:"
thread_share "$work/threads0" "$work/threads1" "$seconds"
