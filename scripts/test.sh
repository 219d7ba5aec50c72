#!/usr/bin/env bash
# Runs every test of the solution. Starts what the tests talk to for real: a virtual display
# (Xvfb), a session bus with a keyring daemon (Secret Service) and a throwaway PostgreSQL on
# loopback. On a Debian machine it installs what is missing when run as root, and otherwise names the
# one command that does. Each is optional: tests that need a missing one are skipped, and the last
# line names every skipped group and why, so a green run never hides them.
set -euo pipefail
cd "$(dirname "$0")/.."
packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libasound2 chromium fonts-noto-core
          postgresql redis-server dbus dbus-x11 gnome-keyring libsecret-tools xdg-utils libglib2.0-bin gcr x11-utils)
if command -v dpkg >/dev/null 2>&1; then
  missing=()
  for p in "${packages[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
  if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
      echo "test.sh: installing ${missing[*]}"
      DEBIAN_FRONTEND=noninteractive apt-get update -qq
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
        || echo "test.sh: the installation failed; the tests that need it will be skipped" >&2
    else
      echo "test.sh: to run every test, first install what is missing:" >&2
      echo "  sudo apt-get install -y --no-install-recommends ${missing[*]}" >&2
    fi
  fi
fi
skipped=()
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
elif [ -z "${DISPLAY:-}" ]; then
  skipped+=("window tests (no display: Xvfb is not installed)")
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
  else
    skipped+=("keyring tests (no keyring: gnome-keyring is not installed)")
  fi
  echo "test.sh: session bus $DBUS_SESSION_BUS_ADDRESS"
else
  skipped+=("keyring tests (no session bus: dbus-x11 is not installed)")
fi

source scripts/throwaway-postgres.sh
if [ -x "$(throwaway_postgres_bin)/initdb" ]; then
  # Server tests run many servers at once, each with its own pools: leave room for all of them.
  start_throwaway_postgres "$work" -c fsync=off -c max_connections=1000 || exit 1
  export MORVIX_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=morvix;Database=postgres"
  echo "test.sh: PostgreSQL on 127.0.0.1:$pg_port"
else
  skipped+=("PostgreSQL tests (no PostgreSQL: postgresql is not installed)")
fi

if ! command -v chromium >/dev/null 2>&1 && ! command -v chromium-browser >/dev/null 2>&1 \
   && ! command -v google-chrome >/dev/null 2>&1 && [ -z "${MORVIX_CHROMIUM:-}" ]; then
  skipped+=("web view tests (no Chromium: chromium is not installed)")
fi

set +e
dotnet test Morvix.slnx "$@"
result=$?
set -e
if [ ${#skipped[@]} -eq 0 ]; then
  echo "test.sh: no group of tests was skipped"
else
  summary=$(printf '%s; ' "${skipped[@]}")
  echo "test.sh: SKIPPED ${summary%; }"
fi
exit $result
