#!/usr/bin/env bash
# Runs every test of the solution. Starts what the tests talk to for real: a virtual display
# (Xvfb), a session bus with a keyring daemon (Secret Service) and a throwaway PostgreSQL on
# loopback. Each is optional: tests that need a missing one say so and are skipped.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d /tmp/morvix-test.XXXXXX)
chmod 755 "$work"
pids=()
pg_ctl_cmd=""
cleanup() {
  if [ -n "$pg_ctl_cmd" ]; then $pg_ctl_cmd stop -m fast >/dev/null 2>&1 || true; fi
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  if [ -n "${DBUS_SESSION_BUS_PID:-}" ]; then kill "$DBUS_SESSION_BUS_PID" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

if command -v Xvfb >/dev/null 2>&1; then
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/display")"
  echo "test.sh: virtual display $DISPLAY"
fi

if command -v dbus-launch >/dev/null 2>&1; then
  eval "$(dbus-launch --sh-syntax)"
  export DBUS_SESSION_BUS_ADDRESS DBUS_SESSION_BUS_PID
  if command -v gnome-keyring-daemon >/dev/null 2>&1; then
    # A throwaway keyring folder and a non-empty password: the daemon then creates and unlocks a
    # login keyring itself, so no prompt (that nobody could answer) is ever shown.
    mkdir -p "$work/keyring"
    eval "$(printf 'morvix-test' | XDG_DATA_HOME="$work/keyring" gnome-keyring-daemon --unlock --components=secrets 2>/dev/null)" || true
    export MORVIX_TEST_SECRET_SERVICE=1
  fi
  echo "test.sh: session bus $DBUS_SESSION_BUS_ADDRESS"
fi

pgbin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
if [ -n "$pgbin" ] && [ -x "$pgbin/initdb" ]; then
  as_pg=()
  if [ "$(id -u)" = 0 ]; then
    mkdir -p "$work/pg"; chown postgres "$work/pg"
    as_pg=(runuser -u postgres --)
  fi
  port=$(( 20000 + RANDOM % 20000 ))
  "${as_pg[@]}" "$pgbin/initdb" -D "$work/pg/data" -U morvix --auth=trust -E UTF8 >"$work/initdb.log" 2>&1
  pg_ctl_cmd="${as_pg[*]} $pgbin/pg_ctl -D $work/pg/data"
  "${as_pg[@]}" "$pgbin/pg_ctl" -D "$work/pg/data" -l "$work/pg/log" -w \
    -o "-h 127.0.0.1 -p $port -k $work/pg -c fsync=off -c max_connections=300" start >/dev/null
  export MORVIX_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=morvix;Database=postgres"
  echo "test.sh: PostgreSQL on 127.0.0.1:$port"
fi

dotnet test Morvix.slnx "$@"
